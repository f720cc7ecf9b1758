using System.Text;

namespace DuskRunner.Rules.Names;

/// <summary>
/// A name's compatibility form for comparing it with the forbidden names: NFKC where the runtime has the Unicode
/// tables, and in any case the letters and digits that are plain ones in another shape (fullwidth, circled and
/// mathematical) folded to ASCII. A game built without the globalisation tables normalises nothing itself, so
/// the fold is what makes "ＦＵＣＫ" the same word on every machine.
/// </summary>
public static class CompatibilityFold
{
    /// <summary>The folded text; <paramref name="text"/> must be well-formed UTF-16.</summary>
    public static string Fold(string text)
    {
        string normal = text.Normalize(NormalizationForm.FormKC);
        var folded = new StringBuilder(normal.Length);
        foreach (var rune in normal.EnumerateRunes())
        {
            int c = rune.Value;
            if (Plain(c) is char plain) folded.Append(plain);
            else folded.Append(rune.ToString());
        }
        return folded.ToString();
    }

    private static char? Plain(int c) => c switch
    {
        >= 0xFF01 and <= 0xFF5E => (char)(c - 0xFF01 + 0x21),                 // fullwidth ASCII
        >= 0x24B6 and <= 0x24CF => (char)('A' + c - 0x24B6),                  // circled capitals
        >= 0x24D0 and <= 0x24E9 => (char)('a' + c - 0x24D0),                  // circled small letters
        >= 0x1D400 and <= 0x1D6A3 => Letter((c - 0x1D400) % 52),             // mathematical alphabets, 52 letters each
        >= 0x1D7CE and <= 0x1D7FF => (char)('0' + (c - 0x1D7CE) % 10),       // mathematical digits
        _ => null,
    };

    private static char Letter(int index) => index < 26 ? (char)('A' + index) : (char)('a' + index - 26);
}
