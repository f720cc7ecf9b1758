using Raylib_cs;

namespace DuskRunner.Desktop.Fonts;

/// <summary>
/// The game's font at a few sizes, loaded from a system TrueType file with every code point the texts use, or
/// Raylib's built-in font when there is none. Code points a text shows that the font was not loaded with are
/// collected and rasterised again, with them, on another thread; the new atlases replace the old between frames
/// (meanwhile such a letter is composed from a base letter and its mark), so a new letter never stalls a frame.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] Sizes = [32, 64, 128];
    private readonly short[] glyphIndex = new short[0x10000];
    private readonly bool[] requested = new bool[0x10000];
    private readonly List<int> codepoints;
    private readonly List<int> pending = new();
    private Task<FontRaster?>? reloading;
    private Font[] fonts = [];

    private FontSet(FontRaster? raster)
    {
        FontPath = raster?.Path;
        codepoints = GameCodepoints.Default();
        foreach (var c in codepoints) requested[c] = true;
        UseFonts(raster);
    }

    /// <summary>Loads the system font, or the built-in one when <paramref name="builtInOnly"/> or when none is found.</summary>
    public static FontSet Load(bool builtInOnly = false) => new(Rasterise(builtInOnly));

    /// <summary>
    /// Starts finding and rasterising the font on another thread, which needs no window; <see cref="From"/> finishes
    /// the loading on the window's thread.
    /// </summary>
    public static Task<FontRaster?> Prepare(bool builtInOnly = false) => Task.Run(() => Rasterise(builtInOnly));

    /// <summary>The font set <paramref name="prepared"/> made, its atlases uploaded (window thread; waits for it).</summary>
    public static FontSet From(Task<FontRaster?> prepared) => new(prepared.GetAwaiter().GetResult());

    private static FontRaster? Rasterise(bool builtInOnly) =>
        !builtInOnly && FontLocator.Find() is { } path ? FontRaster.Rasterise(path, Sizes, GameCodepoints.Default().ToArray()) : null;

    /// <summary>The TrueType file in use; null for the built-in font.</summary>
    public string? FontPath { get; private set; }
    public bool IsBuiltIn => FontPath is null;

    /// <summary>Extra space between letters at a size.</summary>
    public float Spacing(float size) => IsBuiltIn ? size / 10f : 0f;

    /// <summary>The loaded font best suited to draw at <paramref name="size"/> pixels.</summary>
    public Font Pick(float size)
    {
        for (int i = 0; i < fonts.Length; i++)
            if (fonts[i].BaseSize >= size * 0.9f) return fonts[i];
        return fonts[^1];
    }

    /// <summary>Index of the code point's glyph in every loaded font, or −1 when the font has no picture for it.</summary>
    public int GlyphIndex(int codepoint) => (uint)codepoint < 0x10000u ? glyphIndex[codepoint] : -1;

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) >= 0;

    /// <summary>Asks for a code point a text uses; it arrives with the next <see cref="ApplyRequests"/>.</summary>
    public void Request(int codepoint)
    {
        if (IsBuiltIn || (uint)codepoint >= 0x10000u || requested[codepoint]) return;
        requested[codepoint] = true;
        pending.Add(codepoint);
    }

    /// <summary>
    /// Between frames (window thread): puts in the atlases rasterised with the code points asked for, once they are
    /// ready, and starts rasterising again when more have been asked for since.
    /// </summary>
    public void ApplyRequests()
    {
        if (reloading is { IsCompleted: true } done)
        {
            reloading = null;
            // A font that could not be read again keeps the atlases it has.
            if (done.GetAwaiter().GetResult() is { } raster && raster.Upload() is { } uploaded)
            {
                Unload();
                UseFonts(uploaded);
            }
        }
        if (pending.Count > 0 && reloading is null && FontPath is not null) StartReloading(FontPath);
    }

    // Apart from ApplyRequests, which runs every frame: the closure is made only when there is something to load.
    private void StartReloading(string path)
    {
        codepoints.AddRange(pending);
        pending.Clear();
        int[] wanted = codepoints.ToArray();
        reloading = Task.Run(() => FontRaster.Rasterise(path, Sizes, wanted));
    }

    /// <summary>True while atlases with newly asked-for code points are being rasterised.</summary>
    public bool IsReloading => reloading is not null;

    /// <summary>Counts the atlases put in, so that what was measured with earlier ones can be measured again.</summary>
    public int Generation { get; private set; }

    private void UseFonts(FontRaster? raster) => UseFonts(raster?.Upload());

    private void UseFonts(Font[]? loaded)
    {
        Generation++;
        Array.Fill(glyphIndex, (short)-1);
        fonts = loaded ?? [];
        if (fonts.Length == 0)
        {
            FontPath = null;
            fonts = [Raylib.GetFontDefault()];
        }

        var first = fonts[0];
        for (int i = 0; i < first.GlyphCount; i++)
        {
            int cp = first.Glyphs[i].Value;
            if ((uint)cp >= 0x10000u) continue;
            bool blank = first.Recs[i].Width <= 0 || first.Recs[i].Height <= 0;
            // A glyph without a picture is only right for spaces; anything else is missing from the font.
            if (blank && !char.IsWhiteSpace((char)cp)) continue;
            glyphIndex[cp] = (short)i;
        }
    }

    private void Unload()
    {
        if (!IsBuiltIn) foreach (var f in fonts) Raylib.UnloadFont(f);
        fonts = [];
    }

    public void Dispose()
    {
        if (reloading is { } running)
        {
            reloading = null;
            running.GetAwaiter().GetResult()?.Discard();
        }
        Unload();
    }
}
