using Raylib_cs;

namespace DuskRunner.Desktop.Fonts;

/// <summary>
/// The half of loading a TrueType font that needs no window: the file read, its glyphs rasterised and packed
/// into an atlas picture per size, exactly as Raylib's own font loading does it. It may run on any thread; only
/// the upload of the atlases (<see cref="Upload"/>, bilinear textures) belongs to the window's thread. The glyphs keep no picture
/// of their own (Raylib copies one out of the atlas for CPU-side text drawing, which the game never does).
/// </summary>
public sealed unsafe class FontRaster
{
    /// <summary>Padding around each glyph in the atlas, Raylib's default for TrueType fonts.</summary>
    private const int GlyphPadding = 4;

    private readonly Atlas[] atlases;

    private readonly struct Atlas(int size, GlyphInfo* glyphs, Rectangle* recs, Image image)
    {
        public readonly int Size = size;
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly Image Image = image;
    }

    private FontRaster(string path, int[] codepoints, Atlas[] atlases)
    {
        Path = path;
        Codepoints = codepoints;
        this.atlases = atlases;
    }

    public string Path { get; }
    public int[] Codepoints { get; }

    /// <summary>
    /// Rasterises <paramref name="codepoints"/> of the font at <paramref name="path"/> at every size; null when the
    /// file cannot be read or is no font.
    /// </summary>
    public static FontRaster? Rasterise(string path, int[] sizes, int[] codepoints)
    {
        int dataSize = 0;
        byte* data = Raylib.LoadFileData(path, ref dataSize);
        if (data is null) return null;
        var atlases = new Atlas[sizes.Length];
        int made = 0;
        try
        {
            fixed (int* cps = codepoints)
            {
                for (; made < sizes.Length; made++)
                {
                    var glyphs = Raylib.LoadFontData(data, dataSize, sizes[made], cps, codepoints.Length, FontType.Default);
                    if (glyphs is null) break;
                    Rectangle* recs = null;
                    var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, sizes[made], GlyphPadding, 0);
                    for (int i = 0; i < codepoints.Length; i++)
                    {
                        Raylib.UnloadImage(glyphs[i].Image);
                        glyphs[i].Image = default;
                    }
                    atlases[made] = new Atlas(sizes[made], glyphs, recs, image);
                }
            }
        }
        finally
        {
            Raylib.UnloadFileData(data);
        }
        var raster = new FontRaster(path, codepoints, atlases[..made]);
        if (made == sizes.Length) return raster;
        raster.Discard();
        return null;
    }

    /// <summary>
    /// Uploads the atlases as textures (window thread) and hands over the fonts; null, with nothing left loaded, when
    /// a texture could not be made. The raster itself is used up either way.
    /// </summary>
    public Font[]? Upload()
    {
        var fonts = new Font[atlases.Length];
        for (int i = 0; i < atlases.Length; i++)
        {
            var atlas = atlases[i];
            var texture = Raylib.LoadTextureFromImage(atlas.Image);
            Raylib.UnloadImage(atlas.Image);
            if (texture.Id != 0) Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            fonts[i] = new Font
            {
                BaseSize = atlas.Size,
                GlyphCount = Codepoints.Length,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = atlas.Recs,
                Glyphs = atlas.Glyphs,
            };
        }
        bool ok = Array.TrueForAll(fonts, f => f.Texture.Id != 0);
        if (!ok) foreach (var f in fonts) Raylib.UnloadFont(f);
        return ok ? fonts : null;
    }

    /// <summary>Lets go of the atlases without uploading them.</summary>
    public void Discard()
    {
        foreach (var atlas in atlases)
        {
            Raylib.UnloadImage(atlas.Image);
            Raylib.UnloadFontData(atlas.Glyphs, Codepoints.Length);
            Raylib.MemFree(atlas.Recs);
        }
    }
}
