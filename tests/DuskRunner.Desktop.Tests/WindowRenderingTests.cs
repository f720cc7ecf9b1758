/*
 * Renders small scenes to PNG files and checks them by counting pixels in known places, so no
 * stored reference pictures are needed. The two drawing tests step a headless game, render with a
 * renderer from the shared window fixture, save a screenshot and load it back as a Picture. The
 * last test only checks the table that composes missing letters, and needs no display.
 */
using DuskRunner.Desktop.Fonts;
using DuskRunner.Desktop.Tests.Support;

namespace DuskRunner.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowRenderingTests(WindowFixture window)
{
    // Kept next to the tests, so the last pictures can be looked at.
    private readonly string folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "shots")).FullName;

    [DisplayFact]
    public void A_scene_renders_to_a_full_size_picture_that_is_drawn()
    {
        using var game = new TestGame("Demo", TestScenes.Demo);
        using var renderer = window.NewRenderer();
        game.Host.RunFrames(3);
        renderer.Render(game.Scene);
        var file = Path.Combine(folder, "demo.png");

        Assert.True(renderer.SaveScreenshot(file));

        var picture = Picture.Load(file);
        Assert.Equal((1920, 1080), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 50, "the picture is (nearly) one colour");
        // A point near the top centre serves as the background colour that the title and the
        // ground are measured against.
        var sky = picture.At(960, 40);
        // The box holds 600 * 120 = 72,000 pixels, so the title need cover only about 3% of it;
        // the ground strip below must fill about two thirds of its 153,600.
        Assert.True(picture.InkIn(660, 100, 1260, 220, sky) > 2000, "the title is not drawn");
        Assert.True(picture.InkIn(0, 1000, 1920, 1080, sky) > 100_000, "the ground is not drawn");
    }

    public static TheoryData<bool> Fonts => new() { false, true };

    [DisplayTheory]
    [MemberData(nameof(Fonts))]
    public void Every_letter_of_the_Turkish_captions_is_drawn(bool builtInFont)
    {
        // Returning here counts as a pass, not as a skip.
        if (!builtInFont && FontLocator.Find() is null) return;   // no TrueType font on this machine: the built-in case covers it
        using var game = new TestGame("Caption", TestScenes.CaptionLine);
        using var renderer = window.NewRenderer(builtInFont);
        Assert.Equal(builtInFont, renderer.Fonts.IsBuiltIn);
        game.Host.Step();
        renderer.Render(game.Scene);
        var file = Path.Combine(folder, $"caption-{(builtInFont ? "builtin" : "ttf")}.png");
        Assert.True(renderer.SaveScreenshot(file));
        var picture = Picture.Load(file);
        var bg = TestScenes.CaptionBackground;
        // Adding 0.5 before the cast rounds to the nearest byte instead of down: 0.5 * 255 + 0.5
        // gives 128.
        var background = ((byte)(bg.R * 255 + 0.5f), (byte)(bg.G * 255 + 0.5f), (byte)(bg.B * 255 + 0.5f));

        float size = TestScenes.CaptionSize;
        float x = TestScenes.CaptionAt.X;
        int top = (int)(TestScenes.CaptionAt.Y + (120 - size) / 2 - size * 0.25f);
        int bottom = (int)(TestScenes.CaptionAt.Y + (120 - size) / 2 + size * 1.2f);
        var missing = new List<string>();
        foreach (char c in TestScenes.Caption)
        {
            float advance = renderer.Painter.Advance(c, size);
            // The column is narrowed by a pixel on each side, so a neighbour's soft edge is not
            // taken for this letter's ink. Spaces are exempt but still move x on.
            if (c != ' ' && picture.InkIn((int)x + 1, top, (int)(x + advance) - 1, bottom, background) < 6) missing.Add($"'{c}' at x={x:0}");
            x += advance;
        }
        Assert.True(missing.Count == 0, "no ink for " + string.Join(", ", missing));
        // Ink alone does not show that the font itself holds the letter, so the TrueType case asks
        // for the glyph as well.
        if (!builtInFont)
            foreach (char c in TestScenes.Caption) Assert.True(renderer.Fonts.HasGlyph(c), $"the TrueType font has no glyph for '{c}'");
    }

    [Theory]
    [InlineData('ı', 'i', GlyphMark.Dotless)]
    [InlineData('İ', 'I', GlyphMark.DotAbove)]
    [InlineData('ş', 's', GlyphMark.Cedilla)]
    [InlineData('Ğ', 'G', GlyphMark.Breve)]
    [InlineData('·', '.', GlyphMark.Raised)]
    [InlineData('…', '.', GlyphMark.Triple)]
    [InlineData('—', '-', GlyphMark.Wide)]
    public void Letters_a_font_lacks_are_composed_from_ones_it_has(char letter, char baseLetter, GlyphMark mark) =>
        Assert.Equal((baseLetter, mark), GlyphComposer.For(letter));
}
