/*
 * Lets an interface stand still for 120 frames, makes one change, and checks that input in the
 * following frame already meets the new state. The constructor builds two canvases, and their
 * buttons and a full-size touch area write to one shared call log. ClickAt plays a whole click and
 * reads that log, so its result names what lay on top at that point. The theory feeds one change
 * name per run into a switch, and each run gets a fresh scene because the test class is built
 * anew.
 */
using System.Numerics;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;
using DuskRunner.Engine.UI;

namespace DuskRunner.Engine.Tests.UI;

/// <summary>
/// After many quiet frames (no pointer, no focus, nothing moved), each kind of change to the interface must show in
/// the very next frame: nothing seen in the quiet frames may be kept past it.
/// </summary>
public sealed class SteadyFrameChangeTests : IDisposable
{
    private const int QuietFrames = 120;
    private readonly TestGame game = new();
    private readonly Scene scene;
    private readonly CallLog log = new();
    private readonly GameObject baseCanvas;
    private readonly GameObject overlay;
    private readonly Button a;
    private readonly Button b;
    private readonly Button top;

    /// <summary>
    /// The touch area is made before A and B, so the buttons lie over it and it logs a press that
    /// no control takes. Buttons are 200 by 200 around their centre: A spans x 200 to 400, B 600 to
    /// 800, both at y 200 to 400, and Top spans x 200 to 400 at y 700 to 900. The overlay's sort
    /// order of 5 puts it above the base canvas.
    /// </summary>
    public SteadyFrameChangeTests()
    {
        scene = game.StartEmpty();
        baseCanvas = scene.CreateObject("Base");
        baseCanvas.AddComponent<Canvas>();
        var touch = scene.CreateObject("Touch", baseCanvas.Transform);
        touch.Transform.LocalPosition = new Vector3(960, 540, 0);
        var area = touch.AddComponent<PointerArea>();
        area.Size = new Vector2(1920, 1080);
        area.OnPointerDown.AddListener(() => log.Add("touch"));
        a = MakeButton("A", baseCanvas.Transform, new Vector2(300, 300));
        b = MakeButton("B", baseCanvas.Transform, new Vector2(700, 300));
        overlay = scene.CreateObject("Overlay");
        overlay.AddComponent<Canvas>().SortOrder = 5;
        top = MakeButton("Top", overlay.Transform, new Vector2(300, 800));
    }

    public void Dispose() => game.Dispose();

    private Button MakeButton(string name, Transform parent, Vector2 centre)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(centre, 0);
        var button = obj.AddComponent<Button>();
        button.Size = new Vector2(200, 200);
        button.OnClick.AddListener(() => log.Add(name));
        return button;
    }

    /// <summary>What a click at <paramref name="at"/> reaches: the clicked control's name, "touch", or nothing.</summary>
    private string ClickAt(Vector2 at)
    {
        // Clearing first keeps entries of an earlier click out of the result.
        log.Clear();
        game.Host.PointerDown(at);
        // The press and the release each get a frame of their own, so the interface sees both.
        game.Step();
        game.Host.PointerUp(at);
        game.Step();
        // Parking the pointer outside the screen ends the hover, so quiet frames that follow
        // really have no pointer over a control.
        game.Host.Input.MovePointer(new Vector2(-1, -1));
        game.Step();
        return string.Join(",", log.Calls);
    }

    private static string NameOf(Selectable? s) => s?.GameObject.Name ?? "none";

    /// <summary>
    /// Each name must have a case in the switch of the test below; an unknown one throws there.
    /// </summary>
    public static TheoryData<string> Changes() => new()
    {
        "hover", "press", "release", "focus moves", "focus taken", "hidden", "shown", "made interactable",
        "made not interactable", "deactivated", "added", "removed", "canvas moved", "canvas reordered",
        "resized", "parent scaled",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_quiet_frames_shows_in_the_next_frame(string change)
    {
        var ui = game.Context.UI;
        var atB = new Vector2(700, 300);
        var atTop = new Vector2(300, 800);
        // These two cases switch something on, so the off state has to be in place before the
        // quiet frames.
        if (change == "shown") b.Visible = false;
        if (change == "made interactable") b.Interactable = false;
        game.Step(QuietFrames);

        switch (change)
        {
            case "hover":
                Assert.False(b.IsHovered);
                game.Host.Input.MovePointer(atB);
                game.Step();
                Assert.True(b.IsHovered);
                Assert.False(a.IsHovered);
                // Moving straight from B to A checks both halves of a hover change in one frame: A
                // gains it and B loses it.
                game.Host.Input.MovePointer(new Vector2(300, 300));
                game.Step();
                Assert.True(a.IsHovered);
                Assert.False(b.IsHovered);
                break;
            case "press":
                game.Host.PointerDown(atB);
                game.Step();
                Assert.True(b.IsPressed);
                Assert.False(a.IsPressed);
                break;
            case "release":
                game.Host.PointerDown(atB);
                // The button is held through the quiet frames; the empty log shows that holding is
                // not a click and that the touch area beneath did not get the press.
                game.Step(QuietFrames);
                Assert.Empty(log.Calls);
                game.Host.PointerUp(atB);
                game.Step();
                Assert.Equal(["B"], log.Calls);
                Assert.False(b.IsPressed);
                break;
            case "focus moves":
                ui.SetFocus(a);
                game.Step(QuietFrames);
                // B lies at the same height as A and 400 to its right, so it is the neighbour in
                // that direction.
                game.Host.TapKey(Key.Right);
                Assert.Equal("B", NameOf(ui.Focused));
                break;
            case "focus taken":
                Assert.Null(ui.Focused);
                game.Host.TapKey(Key.Tab);
                Assert.Equal("A", NameOf(ui.Focused));
                break;
            case "hidden":
                Assert.Equal("B", ClickAt(atB));
                game.Step(QuietFrames);
                // No frame runs between the change and the click, so the press is handled in the
                // first frame that can see the change.
                b.Visible = false;
                Assert.Equal("touch", ClickAt(atB));
                break;
            case "shown":
                Assert.Equal("touch", ClickAt(atB));
                game.Step(QuietFrames);
                b.Visible = true;
                Assert.Equal("B", ClickAt(atB));
                break;
            case "made interactable":
                // An empty result differs from "touch": a button that is not interactable still
                // covers the area beneath it and swallows the press.
                Assert.Equal("", ClickAt(atB));
                game.Step(QuietFrames);
                b.Interactable = true;
                Assert.Equal("B", ClickAt(atB));
                break;
            case "made not interactable":
                ui.SetFocus(a);
                b.Interactable = false;
                game.Step();
                Assert.Equal("", ClickAt(atB));
                game.Host.TapKey(Key.Right);
                // Focus stays on A because B, the button to its right, can no longer take it.
                Assert.Equal("A", NameOf(ui.Focused));
                break;
            case "deactivated":
                Assert.Equal("Top", ClickAt(atTop));
                game.Step(QuietFrames);
                top.GameObject.SetActive(false);
                Assert.Equal("touch", ClickAt(atTop));
                break;
            case "added":
                Assert.Equal("B", ClickAt(atB));
                game.Step(QuietFrames);
                // C sits exactly over B but on the overlay, whose higher sort order gives it the
                // click.
                MakeButton("C", overlay.Transform, atB);
                Assert.Equal("C", ClickAt(atB));
                break;
            case "removed":
                Assert.Equal("Top", ClickAt(atTop));
                game.Step(QuietFrames);
                // A destroy takes effect at the end of the frame.
                scene.Destroy(top.GameObject);
                game.Step();
                Assert.Equal("touch", ClickAt(atTop));
                break;
            case "canvas moved":
                Assert.Equal("Top", ClickAt(atTop));
                game.Step(QuietFrames);
                // Moving the canvas carries Top from (300, 800) to (1300, 300), which spans x 1200
                // to 1400 and so leaves B uncovered. The three clicks check the new place, an
                // untouched control and the place left behind.
                overlay.Transform.LocalPosition = new Vector3(1000, -500, 0);
                Assert.Equal("Top", ClickAt(new Vector2(1300, 300)));
                Assert.Equal("B", ClickAt(atB));
                Assert.Equal("touch", ClickAt(atTop));
                break;
            case "canvas reordered":
                MakeButton("Over", overlay.Transform, atB);
                Assert.Equal("Over", ClickAt(atB));
                game.Step(QuietFrames);
                // A negative order drops the overlay below the base canvas, so B now lies above
                // the button that covered it.
                overlay.GetComponent<Canvas>()!.SortOrder = -5;
                Assert.Equal("B", ClickAt(atB));
                break;
            case "resized":
                // Top ends at y 900, so this point misses it; with height 600 around 800 it
                // reaches from 500 to 1100 and covers y 1000.
                var beside = new Vector2(300, 1000);
                Assert.Equal("touch", ClickAt(beside));
                game.Step(QuietFrames);
                top.Size = new Vector2(200, 600);
                Assert.Equal("Top", ClickAt(beside));
                break;
            case "parent scaled":
                // Top begins at y 700, so this point misses it; at double scale its 200 becomes
                // 400, from 600 to 1000, which covers y 650.
                var below = new Vector2(300, 650);
                Assert.Equal("touch", ClickAt(below));
                game.Step(QuietFrames);
                top.Transform.LocalScale = new Vector3(2, 2, 1);
                Assert.Equal("Top", ClickAt(below));
                break;
            default:
                throw new ArgumentException(change, nameof(change));
        }
    }
}
