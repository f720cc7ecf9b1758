/*
 * Compares the project's own font rasteriser with Raylib's, glyph by glyph, and checks which
 * letters are loaded. Rasterising happens on a worker thread and only the upload touches the
 * graphics driver; Atlas then reads the uploaded texture back, so the comparison covers what is
 * really drawn from. The other tests cover the prepared font set, the letters in the game's
 * sources and files that hold no font.
 */
using DuskRunner.Desktop.Fonts;
using DuskRunner.Desktop.Tests.Support;
using Raylib_cs;

namespace DuskRunner.Desktop.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, so the tests that share the window take
/// turns.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class FontRasterTests(WindowFixture window)
{
    public static TheoryData<int> Sizes => new() { 32, 64, 128 };

    [DisplayTheory]
    [MemberData(nameof(Sizes))]
    public void A_font_rasterised_off_the_window_thread_draws_Raylibs_glyphs_from_a_smaller_atlas(int size)
    {
        Assert.True(window.IsOpen);
        if (FontLocator.Find() is not { } path) return;   // no TrueType font on this machine
        int[] codepoints = GameCodepoints.Default().ToArray();
        // Blocking here, where an await could resume on another thread, keeps the test on its own
        // thread for the upload and the Raylib calls that follow.
        var raster = Task.Run(() => FontRaster.Rasterise(path, [size], codepoints)).GetAwaiter().GetResult();
        Assert.NotNull(raster);
        var ours = Assert.Single(raster.Upload()!);
        var theirs = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        try
        {
            // The glyph count must match because the loop below walks both fonts by one index.
            Assert.Equal((theirs.BaseSize, theirs.GlyphCount, theirs.GlyphPadding), (ours.BaseSize, ours.GlyphCount, ours.GlyphPadding));
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, ours.Texture.Format);
            Assert.True(ours.Texture.Width * ours.Texture.Height < theirs.Texture.Width * theirs.Texture.Height,
                $"our atlas {ours.Texture.Width}×{ours.Texture.Height} is no smaller than Raylib's {theirs.Texture.Width}×{theirs.Texture.Height}");
            var (mine, raylibs) = (new Atlas(ours), new Atlas(theirs));
            Assert.True(mine.IsWhite(), "the atlas is not white under the glyphs' coverage");
            // The border checked around each rectangle. With a padding of 4, a glyph 10 wide is
            // compared from x = -4 to 13.
            int pad = ours.GlyphPadding;
            for (int i = 0; i < ours.GlyphCount; i++)
            {
                var (a, b) = (theirs.Glyphs[i], ours.Glyphs[i]);
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                // Only the sizes are compared: the two atlases may pack a glyph at different
                // places, so X and Y serve just to find its pixels.
                var (ra, rb) = (theirs.Recs[i], ours.Recs[i]);
                Assert.Equal((ra.Width, ra.Height), (rb.Width, rb.Height));
                // The glyph's picture as drawn (its rectangle and the padding the painter draws around it) is the same.
                for (int y = -pad; y < rb.Height + pad; y++)
                    for (int x = -pad; x < rb.Width + pad; x++)
                    {
                        bool inside = x >= 0 && y >= 0 && x < rb.Width && y < rb.Height;
                        // Outside the rectangle the expected value is 0 and Raylib's atlas is not
                        // asked, so a neighbouring glyph that reaches into our padding fails the
                        // test.
                        int expected = inside ? raylibs.Coverage((int)ra.X + x, (int)ra.Y + y) : 0;
                        int actual = mine.Coverage((int)rb.X + x, (int)rb.Y + y);
                        if (expected != actual)
                            Assert.Fail($"glyph U+{b.Value:X4} at ({x}, {y}) of its rectangle: coverage {actual}, Raylib's {expected}");
                    }
            }
        }
        finally
        {
            // Both fonts hold a texture on the graphics card, which the garbage collector does not
            // free.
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
        // A size between two rasters is served by the larger one, so 104 is drawn from 128 and
        // scaled down.
        Assert.Equal(128, fonts.Pick(104).BaseSize);
    }

    // The game's own texts, in both languages, never wait for a letter: every letter they use is loaded from the start.
    [Fact]
    public void Every_letter_of_the_games_own_texts_is_loaded_from_the_start()
    {
        var loaded = GameCodepoints.Default().ToHashSet();
        string game = Path.Combine(RepositoryRoot(), "src", "DuskRunner.Game");
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(game, "*.*", SearchOption.AllDirectories))
        {
            // The separators on both sides make this match whole folder names only. Build output
            // would otherwise be searched along with the sources.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
            if (!file.EndsWith(".cs", StringComparison.Ordinal) && !file.EndsWith(".json", StringComparison.Ordinal)) continue;
            // In a .cs file a // starts a comment only if no quote stands before it. The line //
            // say "ö" is cut to nothing, while "a//ö" stays whole and its ö is checked.
            foreach (var line in File.ReadLines(file))
            {
                // Only the quoted texts of a line count, not its comment.
                string code = file.EndsWith(".cs", StringComparison.Ordinal) && line.IndexOf("//", StringComparison.Ordinal) is int at and >= 0 && line.LastIndexOf('"', at) < 0 ? line[..at] : line;
                // Starts again as false on each line, and flips at every quote mark below.
                bool quoted = false;
                foreach (char c in code)
                {
                    // Letters up to U+007F are passed over, so only those beyond ASCII are looked
                    // up. The set keeps one entry per letter and file, however often it occurs.
                    if (c == '"') quoted = !quoted;
                    else if (quoted && c > 0x7F && !loaded.Contains(c)) missing.Add($"U+{(int)c:X4} '{c}' in {Path.GetFileName(file)}");
                }
            }
        }
        Assert.Empty(missing);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder to the first folder holding the solution file.
        // Above the root Parent is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "DuskRunner.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void A_file_that_is_no_font_gives_no_raster()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("duskrunner-font-").FullName, "broken.ttf");
        File.WriteAllText(file, "this is not a font, just some words in a file with a font's name");
        // Both an unreadable font and a missing file must give null; an exception would fail the
        // test.
        Assert.Null(FontRaster.Rasterise(file, [32], [0x41, 0x42]));
        Assert.Null(FontRaster.Rasterise(file + ".missing", [32], [0x41]));
    }

    /// <summary>The gray-and-alpha pixels of a font's atlas texture, read back from the graphics driver.</summary>
    private sealed class Atlas
    {
        /// <summary>
        /// Two bytes a pixel, gray then alpha, row by row: in an atlas 64 wide, pixel (3, 2) has
        /// its gray at byte 262 and its alpha at 263.
        /// </summary>
        private readonly byte[] bytes;
        private readonly int width, height;

        public Atlas(Font font)
        {
            var image = Raylib.LoadImageFromTexture(font.Texture);
            try
            {
                Assert.Equal(PixelFormat.UncompressedGrayAlpha, image.Format);
                (width, height) = (image.Width, image.Height);
                // Copied into managed memory, because the image's own buffer is freed just below.
                bytes = new ReadOnlySpan<byte>(image.Data, width * height * 2).ToArray();
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        /// <summary>Alpha at a pixel; outside the atlas nothing is painted.</summary>
        public int Coverage(int x, int y) => x < 0 || y < 0 || x >= width || y >= height ? 0 : bytes[(y * width + x) * 2 + 1];

        /// <summary>
        /// Steps over the gray bytes only. Coverage lives in alpha alone, so gray must be 255 even
        /// where nothing is painted.
        /// </summary>
        public bool IsWhite()
        {
            for (int i = 0; i < bytes.Length; i += 2)
                if (bytes[i] != 255) return false;
            return true;
        }
    }
}
