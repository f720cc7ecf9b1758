namespace DuskRunner.Desktop.Fonts;

/// <summary>
/// The code points the fonts are loaded with: ASCII, Latin-1, Latin Extended-A (all Turkish letters), and the
/// punctuation and signs the game's texts use. Anything else a text shows is added when it first appears.
/// </summary>
public static class GameCodepoints
{
    private static readonly int[] Extras =
    [
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2030, 0x20AC, 0x20BA,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x23F8,
    ];

    public static List<int> Default()
    {
        var list = new List<int>(400);
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange(Extras);
        return list;
    }
}
