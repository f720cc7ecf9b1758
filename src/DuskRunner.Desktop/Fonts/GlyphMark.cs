namespace DuskRunner.Desktop.Fonts;

/// <summary>What is added to a base letter to compose a letter the font lacks.</summary>
public enum GlyphMark
{
    None,
    DotAbove,
    /// <summary>The base letter without its dot (ı from i).</summary>
    Dotless,
    Cedilla,
    Breve,
    Diaeresis,
    Circumflex,
    /// <summary>The base sign raised to mid-height (· from .).</summary>
    Raised,
    /// <summary>Three of the base sign (… from .).</summary>
    Triple,
    /// <summary>A dash as wide as a capital letter (— from -).</summary>
    Wide,
    /// <summary>Nothing fits: an empty box.</summary>
    Box,
}
