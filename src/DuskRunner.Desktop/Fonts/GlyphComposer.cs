/*
 * Maps a character to a simpler base character and a mark, with no state and no drawing of its
 * own. TextPainter turns to it once FontSet has no glyph for the character: Advance uses the pair
 * to work out a width, DrawComposed to draw the shape.
 */
namespace DuskRunner.Desktop.Fonts;

/// <summary>How to draw a letter the font lacks from one it has and a mark, so no text ever shows "?".</summary>
public static class GlyphComposer
{
    /// <summary>
    /// 'ş' gives 's' with Cedilla, for example. A character not listed reaches the last arm, whose
    /// Box mark the painter draws as an outline; it draws the same outline when the base itself has
    /// no glyph.
    /// </summary>
    public static (char Base, GlyphMark Mark) For(int codepoint) => codepoint switch
    {
        'ı' => ('i', GlyphMark.Dotless),
        'İ' => ('I', GlyphMark.DotAbove),
        'ş' => ('s', GlyphMark.Cedilla),
        'Ş' => ('S', GlyphMark.Cedilla),
        'ğ' => ('g', GlyphMark.Breve),
        'Ğ' => ('G', GlyphMark.Breve),
        'ç' => ('c', GlyphMark.Cedilla),
        'Ç' => ('C', GlyphMark.Cedilla),
        'ö' => ('o', GlyphMark.Diaeresis),
        'Ö' => ('O', GlyphMark.Diaeresis),
        'ü' => ('u', GlyphMark.Diaeresis),
        'Ü' => ('U', GlyphMark.Diaeresis),
        'â' => ('a', GlyphMark.Circumflex),
        'Â' => ('A', GlyphMark.Circumflex),
        'î' => ('i', GlyphMark.Circumflex),
        'û' => ('u', GlyphMark.Circumflex),
        '·' or '•' => ('.', GlyphMark.Raised),
        '…' => ('.', GlyphMark.Triple),
        '—' => ('-', GlyphMark.Wide),
        '–' or '‐' or '‑' => ('-', GlyphMark.None),
        '×' or '✕' => ('x', GlyphMark.None),
        '‘' or '’' => ('\'', GlyphMark.None),
        '“' or '”' => ('"', GlyphMark.None),
        '★' or '☆' => ('*', GlyphMark.None),
        '✓' => ('v', GlyphMark.None),
        '€' => ('E', GlyphMark.None),
        '₺' => ('L', GlyphMark.None),
        '→' => ('>', GlyphMark.None),
        '←' => ('<', GlyphMark.None),
        '\u00A0' => (' ', GlyphMark.None),
        _ => (' ', GlyphMark.Box),
    };
}
