namespace DuskRunner.Desktop.Fonts;

/// <summary>
/// The code points the fonts are loaded with: ASCII, the Latin-1 signs, every Turkish letter (with the circumflexed
/// vowels of loanwords), and the punctuation and signs the game's texts use. Any other letter a text shows (a
/// player's name with an é or an ß) is added when it first appears, so the atlases hold what the game shows rather
/// than every letter of two Latin blocks.
/// </summary>
public static class GameCodepoints
{
    private static readonly int[] TurkishLetters =
    [
        0xC7, 0xE7, 0x11E, 0x11F, 0x130, 0x131, 0xD6, 0xF6, 0x15E, 0x15F, 0xDC, 0xFC,
        0xC2, 0xE2, 0xCE, 0xEE, 0xDB, 0xFB,
    ];

    private static readonly int[] Extras =
    [
        0xD7, 0xF7, 0x2212, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2030, 0x20AC, 0x20BA,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x23F8,
    ];

    public static List<int> Default()
    {
        var list = new List<int>(170);
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xBF; c++) list.Add(c);
        list.AddRange(TurkishLetters);
        list.AddRange(Extras);
        return list;
    }
}
