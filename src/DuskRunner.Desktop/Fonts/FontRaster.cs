using Raylib_cs;

namespace DuskRunner.Desktop.Fonts;

/// <summary>
/// The half of loading a TrueType font that needs no window: the file read, its glyphs rasterised as Raylib's own
/// font loading does it and packed into an atlas picture per size. It may run on any thread; only the upload of
/// the atlases (<see cref="Upload"/>, bilinear textures) belongs to the window's thread. The glyphs keep no picture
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
                    var image = Pack(glyphs, codepoints.Length, out var recs);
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
    /// Packs the glyph pictures into one atlas, tallest first in rows, each with <see cref="GlyphPadding"/> clear
    /// pixels around it, in a picture only as tall as the rows need: Raylib's own packing gives every glyph a row as
    /// tall as the font and rounds the atlas up to powers of two, which left most of a 2048 × 2048 atlas empty. The
    /// atlas is white everywhere with the glyphs' coverage as its alpha, as Raylib makes it, so that filtering at a
    /// glyph's edge blends towards white, not black. Both the picture and the rectangles are Raylib's to free.
    /// </summary>
    private static Image Pack(GlyphInfo* glyphs, int count, out Rectangle* recs)
    {
        const int pad2 = 2 * GlyphPadding;
        var order = new int[count];
        var tallestFirst = new long[count];
        long area = 0;
        int widest = 1;
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
            // Equal heights keep the code points' order, so the same font packs the same way every time.
            tallestFirst[i] = -(long)glyphs[i].Image.Height * count + i;
            area += (long)(glyphs[i].Image.Width + pad2) * (glyphs[i].Image.Height + pad2);
            widest = Math.Max(widest, glyphs[i].Image.Width + pad2);
        }
        Array.Sort(tallestFirst, order);
        // About square: rows as wide as the square root of the glyphs' area, with a little room for the rows' ragged ends.
        int width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area * 1.1) / 4) * 4);

        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int x = 0, y = 0, rowHeight = 0;
        foreach (int i in order)
        {
            int w = glyphs[i].Image.Width, h = glyphs[i].Image.Height;
            if (x + w + pad2 > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            recs[i] = new Rectangle(x + GlyphPadding, y + GlyphPadding, w, h);
            x += w + pad2;
            rowHeight = Math.Max(rowHeight, h + pad2);
        }
        int height = Math.Max(1, y + rowHeight);

        int pixels = width * height;
        var data = (byte*)Raylib.MemAlloc((uint)(pixels * 2));
        var atlas = new Span<byte>(data, pixels * 2);
        for (int i = 0; i < atlas.Length; i += 2) atlas[i] = 255;
        for (int i = 0; i < count; i++)
        {
            var picture = glyphs[i].Image;
            if (picture.Data is null) continue;
            int left = (int)recs[i].X, top = (int)recs[i].Y;
            var coverage = (byte*)picture.Data;
            for (int row = 0; row < picture.Height; row++)
            {
                byte* from = coverage + row * picture.Width;
                int to = ((top + row) * width + left) * 2 + 1;
                for (int col = 0; col < picture.Width; col++) atlas[to + col * 2] = from[col];
            }
        }
        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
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
