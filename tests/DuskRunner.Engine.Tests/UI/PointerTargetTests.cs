/*
 * Checks which control receives a pointer event when several overlap, and how presses, releases
 * and focus are handed out. Buttons and a touch area built by the helpers write to one shared log,
 * so a test reads from it both who got an event and in what order. Controls later in the hierarchy
 * lie on top, and a canvas's SortOrder outranks creation order, so the order in which a test makes
 * its controls matters.
 */
using System.Numerics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;
using DuskRunner.Engine.UI;

namespace DuskRunner.Engine.Tests.UI;

public sealed class PointerTargetTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly Scene scene;
    private readonly CallLog log = new();
    private readonly GameObject canvas;

    public PointerTargetTests()
    {
        scene = game.StartEmpty();
        canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
    }

    public void Dispose() => game.Dispose();

    private Button MakeButton(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent);
        // Sets the world position, so centre is in canvas coordinates whatever the parent. A
        // button logs its own name when clicked.
        obj.Transform.Position = new Vector3(centre, 0);
        var b = obj.AddComponent<Button>();
        b.Size = size;
        b.OnClick.AddListener(() => log.Add(name));
        return b;
    }

    private PointerArea MakeTouchArea()
    {
        var touch = scene.CreateObject("TouchArea", canvas.Transform);
        touch.Transform.LocalPosition = new Vector3(960, 540, 0);
        var area = touch.AddComponent<PointerArea>();
        // Centred at (960, 540), this covers x 0 to 1920 and y 0 to 1080, so it lies under the
        // buttons made after it and catches what they let through.
        area.Size = new Vector2(1920, 1080);
        area.OnPointerDown.AddListener(() => log.Add("down"));
        area.OnPointerUp.AddListener(() => log.Add("up"));
        return area;
    }

    /// <summary>
    /// Press and release fall in separate frames, unlike the single-frame test below, which queues
    /// its events itself.
    /// </summary>
    private void Tap(float x, float y)
    {
        game.Host.PointerDown(new Vector2(x, y));
        game.Step();
        game.Host.PointerUp(new Vector2(x, y));
        game.Step();
    }

    [Fact]
    public void A_press_and_release_within_one_frame_clicks_and_touches_in_order()
    {
        MakeTouchArea();
        MakeButton("Pause", canvas.Transform, new Vector2(100, 100), new Vector2(120, 120));

        game.Host.PointerDown(new Vector2(100, 100));
        game.Host.PointerUp(new Vector2(100, 100));
        game.Host.PointerDown(new Vector2(960, 540));
        game.Host.PointerUp(new Vector2(960, 540));
        game.Host.PointerDown(new Vector2(960, 540));
        // Five queued events are handled in this one frame. The first pair belongs to the button
        // alone; the last press has no release, hence the closing "down".
        game.Step();

        Assert.Equal(new[] { "Pause", "down", "up", "down" }, log.Calls);
    }

    [Fact]
    public void A_shown_focus_follows_a_click_and_no_focus_appears_from_a_click_alone()
    {
        var a = MakeButton("A", canvas.Transform, new Vector2(100, 100), new Vector2(120, 120));
        var b = MakeButton("B", canvas.Transform, new Vector2(400, 100), new Vector2(120, 120));
        game.Step();
        Tap(400, 100);
        // Clicking B sets no focus by itself. Once A has it, the same click moves it to B.
        Assert.Null(game.Context.UI.Focused);

        game.Context.UI.SetFocus(a);
        Tap(400, 100);
        Assert.Same(b, game.Context.UI.Focused);
    }

    [Fact]
    public void A_control_later_in_the_hierarchy_is_on_top_and_takes_the_event_alone()
    {
        MakeTouchArea();
        MakeButton("Pause", canvas.Transform, new Vector2(100, 100), new Vector2(120, 120));

        Tap(100, 100);
        Tap(960, 540);

        // The tap at (100, 100) lies inside the touch area too, yet adds no "down" or "up".
        Assert.Equal(new[] { "Pause", "down", "up" }, log.Calls);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top_of_one_made_earlier()
    {
        // The orders are set after the canvases are added, the way builders do it.
        var overlay = scene.CreateObject("Overlay");
        overlay.AddComponent<Canvas>().SortOrder = 5;
        MakeButton("Below", canvas.Transform, new Vector2(500, 500), new Vector2(200, 200));
        MakeButton("Above", overlay.Transform, new Vector2(500, 500), new Vector2(200, 200));
        // Made last but sorted lowest: if creation order decided, "Bottom" would get the tap.
        var lowOverlay = scene.CreateObject("Low");
        lowOverlay.AddComponent<Canvas>().SortOrder = -5;
        MakeButton("Bottom", lowOverlay.Transform, new Vector2(500, 500), new Vector2(200, 200));

        Tap(500, 500);
        Assert.Equal(new[] { "Above" }, log.Calls);

        // With the top canvas off, the tap falls to the next highest order, 0 before -5, so
        // "Below" is added and not "Bottom".
        overlay.SetActive(false);
        Tap(500, 500);
        Assert.Equal(new[] { "Above", "Below" }, log.Calls);
    }

    [Fact]
    public void Hidden_and_inactive_controls_let_the_event_through_to_what_lies_below()
    {
        MakeTouchArea();
        var hidden = MakeButton("Hidden", canvas.Transform, new Vector2(300, 300), new Vector2(100, 100));
        // One control is hidden through Visible, the other by deactivating its object; both must
        // leave the pair of touch events to the area beneath.
        hidden.Visible = false;
        var off = MakeButton("Off", canvas.Transform, new Vector2(600, 300), new Vector2(100, 100));
        off.GameObject.SetActive(false);

        Tap(300, 300);
        Tap(600, 300);

        Assert.Equal(new[] { "down", "up", "down", "up" }, log.Calls);
    }

    [Fact]
    public void A_label_on_a_button_passes_the_event_to_the_button()
    {
        var button = MakeButton("Retry", canvas.Transform, new Vector2(960, 800), new Vector2(400, 120));
        var caption = scene.CreateObject("Caption", button.Transform);
        var text = caption.AddComponent<Text>();
        text.Size = new Vector2(400, 120);
        // Makes the label itself catch the pointer. It covers the whole button, so the click
        // arrives only if it is passed up to the parent.
        text.RaycastTarget = true;

        Tap(960, 800);

        Assert.Equal(new[] { "Retry" }, log.Calls);
    }

    [Fact]
    public void A_touch_area_reports_the_release_even_when_the_pointer_has_moved_off_it()
    {
        var area = MakeTouchArea();
        // Shrunk to x 760 to 1160 and y 340 to 740, so the release at (10, 10) is outside. The
        // area that took the press must still get the "up", or IsHeld would stay true.
        area.Size = new Vector2(400, 400);

        game.Host.PointerDown(new Vector2(960, 540));
        game.Step();
        Assert.True(area.IsHeld);
        game.Host.PointerUp(new Vector2(10, 10));
        game.Step();

        Assert.Equal(new[] { "down", "up" }, log.Calls);
        Assert.False(area.IsHeld);
    }
}
