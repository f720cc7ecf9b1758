/*
 * Turns a line of text into glyph quads from a font atlas, moving a pen to the right one UTF-16
 * unit at a time. Measure and Draw follow the same path: a glyph index from the font set gives the
 * advance, and a missing letter is requested from the set and built by GlyphComposer's base and
 * mark meanwhile. The widths in Advance and those returned by DrawComposed are written out
 * separately, so a change to one needs the same change in the other. Apart from the font set the
 * painter holds no state, and widths can change when the set's Generation does.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace DuskRunner.Desktop.Fonts;

/// <summary>
/// Draws and measures lines of text with a <see cref="FontSet"/>, glyph by glyph (no per-call string conversion).
/// Letters the font lacks are composed from a base letter and a mark; nothing is ever drawn as "?".
/// </summary>
public sealed unsafe class TextPainter(FontSet fonts)
{
    public FontSet Fonts { get; } = fonts;

    /// <summary>Distance between the tops of two lines.</summary>
    public static float LineHeight(float size) => size * 1.18f;

    /// <summary>
    /// Spacing follows the last letter too, as in Draw, so the widths of adjoining pieces add up to
    /// the width of the whole.
    /// </summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++) w += Advance(text[i], size);
        return w;
    }

    /// <summary>How far the pen moves for one character.</summary>
    public float Advance(char c, float size)
    {
        // Pick takes the first size at least 0.9 of the one asked for: 40 skips the 32 atlas (36
        // is needed) and shrinks the 64 one by 0.625.
        var font = Fonts.Pick(size);
        int index = Fonts.GlyphIndex(c);
        if (index >= 0) return GlyphAdvance(font, index, size) + Fonts.Spacing(size);
        // Measuring asks for the letter as well, so it may be loaded before it is first drawn;
        // repeated requests are ignored.
        Fonts.Request(c);
        var (baseChar, mark) = GlyphComposer.For(c);
        float baseAdvance = BaseAdvance(font, baseChar, size);
        return mark switch
        {
            GlyphMark.Triple => baseAdvance * 3,
            GlyphMark.Wide => MathF.Max(baseAdvance * 2, size * 0.8f),
            GlyphMark.Box => size * 0.6f,
            _ => baseAdvance,
        } + Fonts.Spacing(size);
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, RColor color)
    {
        var font = Fonts.Pick(size);
        float x = position.X;
        float spacing = Fonts.Spacing(size);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            int index = Fonts.GlyphIndex(c);
            if (index >= 0)
            {
                // A space has no ink to draw, but the pen still moves by its advance.
                if (c != ' ') DrawGlyph(font, index, new Vector2(x, position.Y), size, color, 0f);
                x += GlyphAdvance(font, index, size) + spacing;
            }
            else
            {
                Fonts.Request(c);
                x += DrawComposed(font, c, new Vector2(x, position.Y), size, color) + spacing;
            }
        }
    }

    private static float GlyphAdvance(Font font, int index, float size)
    {
        float scale = size / font.BaseSize;
        int adv = font.Glyphs[index].AdvanceX;
        // An advance of 0 counts as not given, and the picture's width stands in so that letters
        // do not pile up.
        return (adv == 0 ? font.Recs[index].Width : adv) * scale;
    }

    private float BaseAdvance(Font font, char c, float size)
    {
        int index = Fonts.GlyphIndex(c);
        return index >= 0 ? GlyphAdvance(font, index, size) : size * 0.5f;
    }

    /// <summary>Draws a glyph, leaving out the top <paramref name="clipTop"/> share of its picture.</summary>
    private static void DrawGlyph(Font font, int index, Vector2 pen, float size, RColor color, float clipTop)
    {
        float scale = size / font.BaseSize;
        var rec = font.Recs[index];
        var glyph = font.Glyphs[index];
        float pad = font.GlyphPadding;
        float cut = rec.Height * clipTop;
        // The cut moves the source and the target down by the same scaled amount, so what remains
        // stays where it was. With a height of 40, a padding of 4 and a clip of 0.3, 12 of the 48
        // padded rows go, counted from the padded top.
        var src = new Rectangle(rec.X - pad, rec.Y - pad + cut, rec.Width + 2 * pad, rec.Height + 2 * pad - cut);
        var dst = new Rectangle(
            pen.X + (glyph.OffsetX - pad) * scale,
            pen.Y + (glyph.OffsetY - pad + cut) * scale,
            (rec.Width + 2 * pad) * scale,
            (rec.Height + 2 * pad - cut) * scale);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, color);
    }

    /// <summary>The picture of a glyph on screen: left, top, width, height.</summary>
    private static Rectangle InkBox(Font font, int index, Vector2 pen, float size)
    {
        float scale = size / font.BaseSize;
        var rec = font.Recs[index];
        var glyph = font.Glyphs[index];
        return new Rectangle(pen.X + glyph.OffsetX * scale, pen.Y + glyph.OffsetY * scale, rec.Width * scale, rec.Height * scale);
    }

    /// <summary>
    /// Returns the width used without letter spacing, which Draw adds.
    /// </summary>
    private float DrawComposed(Font font, char c, Vector2 pen, float size, RColor color)
    {
        var (baseChar, mark) = GlyphComposer.For(c);
        int index = Fonts.GlyphIndex(baseChar);
        float advance = index >= 0 ? GlyphAdvance(font, index, size) : size * 0.5f;
        // The floor keeps strokes visible in small text: size 20 gives 1.5 rather than 1.4, size
        // 40 gives 2.8.
        float stroke = MathF.Max(1.5f, size * 0.07f);
        // Without a glyph for the base there is nothing to put a mark on, so the box covers that
        // case too.
        if (mark == GlyphMark.Box || index < 0)
        {
            var box = new Rectangle(pen.X + size * 0.08f, pen.Y + size * 0.2f, size * 0.44f, size * 0.62f);
            Raylib.DrawRectangleLinesEx(box, stroke * 0.6f, color);
            return size * 0.6f;
        }

        var ink = InkBox(font, index, pen, size);
        bool upper = char.IsUpper(baseChar);
        float markY = upper ? ink.Y - size * 0.14f : ink.Y - size * 0.12f;
        float cx = ink.X + ink.Width * 0.5f;
        // These marks replace the plain base drawing and return early; the others are added over
        // it further down.
        switch (mark)
        {
            case GlyphMark.Dotless:
                // Dropping the top 0.3 takes the dot off the i.
                DrawGlyph(font, index, pen, size, color, 0.3f);
                return advance;
            case GlyphMark.Raised:
                DrawGlyph(font, index, pen with { Y = pen.Y - size * 0.3f }, size, color, 0f);
                return advance;
            case GlyphMark.Triple:
                for (int k = 0; k < 3; k++) DrawGlyph(font, index, pen with { X = pen.X + advance * k }, size, color, 0f);
                return advance * 3;
            case GlyphMark.Wide:
                {
                    float width = MathF.Max(advance * 2, size * 0.8f);
                    // At size 40 with a base advance of 10 the width is 32, and the dash spans
                    // 28.8 of it, leaving 1.6 free at each side.
                    var dash = new Rectangle(pen.X + size * 0.04f, ink.Y + ink.Height * 0.5f - stroke * 0.5f, width - size * 0.08f, stroke);
                    Raylib.DrawRectangleRec(dash, color);
                    return width;
                }
        }

        // None matches no case below, so the base is drawn alone.
        DrawGlyph(font, index, pen, size, color, 0f);
        float dot = stroke * 1.2f;
        switch (mark)
        {
            case GlyphMark.DotAbove:
                Raylib.DrawRectangleRec(new Rectangle(cx - dot * 0.5f, markY, dot, dot), color);
                break;
            case GlyphMark.Diaeresis:
                // The dots span 1.6 to 0.6 dot widths on either side of the centre, leaving a gap
                // of 1.2 between them.
                Raylib.DrawRectangleRec(new Rectangle(cx - dot * 1.6f, markY, dot, dot), color);
                Raylib.DrawRectangleRec(new Rectangle(cx + dot * 0.6f, markY, dot, dot), color);
                break;
            case GlyphMark.Breve:
                {
                    // The minimum keeps the mark readable over a narrow letter such as i. Y grows
                    // downwards, so the lower middle point makes a V; the circumflex swaps the
                    // offsets.
                    float half = MathF.Max(ink.Width * 0.28f, size * 0.1f);
                    var a = new Vector2(cx - half, markY - dot * 0.4f);
                    var b = new Vector2(cx, markY + dot * 0.9f);
                    var d = new Vector2(cx + half, markY - dot * 0.4f);
                    Raylib.DrawLineEx(a, b, stroke * 0.8f, color);
                    Raylib.DrawLineEx(b, d, stroke * 0.8f, color);
                    break;
                }
            case GlyphMark.Circumflex:
                {
                    float half = MathF.Max(ink.Width * 0.28f, size * 0.1f);
                    var a = new Vector2(cx - half, markY + dot * 0.9f);
                    var b = new Vector2(cx, markY - dot * 0.4f);
                    var d = new Vector2(cx + half, markY + dot * 0.9f);
                    Raylib.DrawLineEx(a, b, stroke * 0.8f, color);
                    Raylib.DrawLineEx(b, d, stroke * 0.8f, color);
                    break;
                }
            case GlyphMark.Cedilla:
                {
                    // The built-in font's cells reach below the baseline; a TrueType glyph's box ends on it.
                    float bottom = ink.Y + ink.Height * (Fonts.IsBuiltIn ? 0.8f : 1f);
                    var top = new Vector2(cx, bottom - stroke * 0.3f);
                    var low = new Vector2(cx + stroke * 0.8f, bottom + size * 0.1f);
                    var end = new Vector2(cx - stroke * 1.2f, bottom + size * 0.2f);
                    Raylib.DrawLineEx(top, low, stroke * 0.8f, color);
                    Raylib.DrawLineEx(low, end, stroke * 0.8f, color);
                    break;
                }
        }
        // Marks over or under the base take no width of their own.
        return advance;
    }
}
