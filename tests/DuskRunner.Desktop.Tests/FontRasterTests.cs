using DuskRunner.Desktop.Fonts;
using DuskRunner.Desktop.Tests.Support;
using Raylib_cs;

namespace DuskRunner.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed unsafe class FontRasterTests(WindowFixture window)
{
    public static TheoryData<int> Sizes => new() { 32, 64, 128 };

    [DisplayTheory]
    [MemberData(nameof(Sizes))]
    public void A_font_rasterised_off_the_window_thread_equals_Raylibs_own_loading(int size)
    {
        Assert.True(window.IsOpen);
        if (FontLocator.Find() is not { } path) return;   // no TrueType font on this machine
        int[] codepoints = GameCodepoints.Default().ToArray();
        var raster = Task.Run(() => FontRaster.Rasterise(path, [size], codepoints)).GetAwaiter().GetResult();
        Assert.NotNull(raster);
        var ours = Assert.Single(raster.Upload()!);
        var theirs = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        try
        {
            Assert.Equal((theirs.BaseSize, theirs.GlyphCount, theirs.GlyphPadding), (ours.BaseSize, ours.GlyphCount, ours.GlyphPadding));
            for (int i = 0; i < ours.GlyphCount; i++)
            {
                var (a, b) = (theirs.Glyphs[i], ours.Glyphs[i]);
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                Assert.Equal(theirs.Recs[i], ours.Recs[i]);
            }
            Assert.Equal((theirs.Texture.Width, theirs.Texture.Height, theirs.Texture.Format), (ours.Texture.Width, ours.Texture.Height, ours.Texture.Format));
            Assert.True(AtlasBytes(theirs).AsSpan().SequenceEqual(AtlasBytes(ours)), "the atlas pictures differ");
        }
        finally
        {
            Raylib.UnloadFont(theirs);
            Raylib.UnloadFont(ours);
        }
    }

    [DisplayFact]
    public void A_font_set_prepared_in_the_background_has_the_TrueType_letters()
    {
        Assert.True(window.IsOpen);
        if (FontLocator.Find() is null) return;
        using var fonts = FontSet.From(FontSet.Prepare());
        Assert.False(fonts.IsBuiltIn);
        foreach (char c in "AZaz09ÇĞİÖŞÜçğıöşü€") Assert.True(fonts.HasGlyph(c), $"no glyph for '{c}'");
        Assert.Equal(128, fonts.Pick(104).BaseSize);
    }

    [Fact]
    public void A_file_that_is_no_font_gives_no_raster()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("duskrunner-font-").FullName, "broken.ttf");
        File.WriteAllText(file, "this is not a font, just some words in a file with a font's name");
        Assert.Null(FontRaster.Rasterise(file, [32], [0x41, 0x42]));
        Assert.Null(FontRaster.Rasterise(file + ".missing", [32], [0x41]));
    }

    private static byte[] AtlasBytes(Font font)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        try
        {
            int length = Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
            return new ReadOnlySpan<byte>(image.Data, length).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
