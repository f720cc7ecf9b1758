using System.Numerics;
using DuskRunner.Desktop.Rendering;
using DuskRunner.Desktop.Tests.Support;
using DuskRunner.Engine.UI;

namespace DuskRunner.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class CanvasLookTests(WindowFixture window)
{
    private readonly string folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "shots")).FullName;

    public enum State { Normal, Hovered, Pressed, Disabled, Focused }

    private (byte R, byte G, byte B) Render(TestGame game, FrameRenderer renderer, string name, int x, int y)
    {
        renderer.Render(game.Scene);
        var file = Path.Combine(folder, name + ".png");
        Assert.True(renderer.SaveScreenshot(file));
        return Picture.Load(file).At(x, y);
    }

    [DisplayFact]
    public void A_button_looks_different_when_hovered_pressed_disabled_and_focused()
    {
        using var renderer = window.NewRenderer();
        var looks = new Dictionary<State, (byte, byte, byte)>();
        foreach (var state in Enum.GetValues<State>())
        {
            using var game = new TestGame("Demo", TestScenes.Demo);
            var button = game.Scene.Find("PlayButton")!.GetComponent<Button>()!;
            var centre = button.Centre;
            switch (state)
            {
                case State.Hovered: game.Host.Input.MovePointer(centre); break;
                case State.Pressed: game.Host.Input.PointerDown(centre); break;
                case State.Disabled: button.Interactable = false; break;
                case State.Focused: game.Context.UI.SetFocus(button); break;
            }
            game.Host.Step();
            var (pos, size) = button.Rect;
            // Focus shows as a ring just outside the button; the other states tint the button itself.
            var probe = state == State.Focused ? new Vector2(pos.X + size.X * 0.5f, pos.Y - 4) : new Vector2(pos.X + 20, pos.Y + size.Y * 0.5f);
            looks[state] = Render(game, renderer, "button-" + state, (int)probe.X, (int)probe.Y);
        }

        Assert.Equal(Enum.GetValues<State>().Length, looks.Values.Distinct().Count());
    }

    // Two renderers draw the same scene frame by frame side by side: a byte the drawing allocates shows in the same
    // frame of both, while the runtime's own occasional work on this thread (the compiler replacing a method with
    // a faster one) lands in one frame of one of them only.
    [DisplayFact]
    public void Drawing_a_frame_allocates_nothing_once_warm()
    {
        using var game = new TestGame("Demo", TestScenes.Demo);
        using var a = window.NewRenderer();
        using var b = window.NewRenderer();
        for (int i = 0; i < 5; i++)
        {
            a.Render(game.Scene);
            b.Render(game.Scene);
        }

        long allocated = 0;
        for (int i = 0; i < 40; i++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            a.Render(game.Scene);
            long between = GC.GetAllocatedBytesForCurrentThread();
            b.Render(game.Scene);
            allocated += Math.Min(between - start, GC.GetAllocatedBytesForCurrentThread() - between);
        }

        Assert.Equal(0, allocated);
    }

    [DisplayFact]
    public void A_letter_the_font_was_not_loaded_with_is_added_when_a_text_shows_it()
    {
        using var game = new TestGame("Caption", TestScenes.CaptionLine);
        using var renderer = window.NewRenderer();
        if (renderer.Fonts.IsBuiltIn) return;   // no TrueType font on this machine: nothing can be added
        game.Scene.Find("Caption")!.GetComponent<Text>()!.Content = "Ω ω";
        Assert.False(renderer.Fonts.HasGlyph('Ω'));

        // The frame that shows the letter asks for it; the next starts rasterising the atlases again in the
        // background and draws on with the ones it has; a later one puts the new atlases in.
        renderer.Render(game.Scene);
        renderer.Render(game.Scene);
        Assert.True(renderer.Fonts.IsReloading);
        Assert.False(renderer.Fonts.HasGlyph('Ω'));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (renderer.Fonts.IsReloading && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(5);
            renderer.Render(game.Scene);
        }

        Assert.True(renderer.Fonts.HasGlyph('Ω'));
        Assert.True(renderer.Fonts.HasGlyph('ω'));
    }

    [DisplayFact]
    public void A_text_field_typed_past_its_end_keeps_the_end_in_view_inside_its_box()
    {
        using var game = new TestGame("Demo", TestScenes.Demo);
        using var renderer = window.NewRenderer();
        var field = game.Scene.Find("Name")!.GetComponent<InputField>()!;
        game.Host.Click(field.GameObject);
        foreach (char c in "Çağrı Işıklıoğlu Şenöz Ümitli Gökçe Ilgın Öztürk") game.Host.Input.Type(c);
        game.Host.Step();
        Assert.True(field.IsEditing);

        renderer.Render(game.Scene);
        var file = Path.Combine(folder, "field-editing.png");
        Assert.True(renderer.SaveScreenshot(file));
        var picture = Picture.Load(file);
        var (pos, size) = field.Rect;
        int top = (int)pos.Y, bottom = (int)(pos.Y + size.Y);
        var box = picture.At((int)pos.X + 4, top + 4);
        var sky = picture.At((int)(pos.X + size.X) + 40, top + 4);

        Assert.True(picture.InkIn((int)(pos.X + size.X) - 120, top + 8, (int)(pos.X + size.X) - 8, bottom - 8, box, 60) > 100, "the end of the text is not in view");
        Assert.Equal(0, picture.InkIn((int)(pos.X + size.X) + 4, top, (int)(pos.X + size.X) + 60, bottom, sky, 60));
    }
}
