namespace DuskRunner.Desktop.Fonts;

/// <summary>Finds a TrueType sans font on the system: fontconfig first, then well-known paths.</summary>
public static class FontLocator
{
    /// <summary>
    /// The order is the preference. Paths of all systems are tried everywhere, as those that do not
    /// exist are simply passed over.
    /// </summary>
    private static readonly string[] WellKnown =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Verdana.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        @"C:\Windows\Fonts\tahoma.ttf",
    ];

    /// <summary>The path of a usable font file, or null when there is none.</summary>
    public static string? Find()
    {
        var fromFontconfig = Fontconfig.Match("sans");
        if (IsUsable(fromFontconfig)) return fromFontconfig;
        foreach (var path in WellKnown)
            if (IsUsable(path)) return path;
        return null;
    }

    // Raylib reads TrueType and OpenType outlines with TrueType glyphs; collections (.ttc) and bitmap fonts it cannot.
    private static bool IsUsable(string? path) =>
        !string.IsNullOrEmpty(path) && File.Exists(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
