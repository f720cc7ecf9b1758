using System.Globalization;
using System.Text;

namespace DuskRunner.Rules.Names;

/// <summary>
/// Display names, one rule for the game and the leaderboard: NFC-normalised, trimmed, 1 to <see cref="MaxLength"/>
/// characters (user-perceived characters, so an accented letter counts once however it was typed), at most
/// <see cref="MaxMarksPerLetter"/> combining marks on a letter, something visible (not only fillers or blank
/// patterns), and no control, format, separator-line, private-use or unassigned characters. A name that is one of
/// the forbidden names as a whole becomes <see cref="Replacement"/>; it is compared in its compatibility form
/// (fullwidth letters as plain ones) and in upper case by both the invariant and the Turkish rules.
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 20;
    public const string Replacement = "Player";

    /// <summary>Combining marks one letter may carry: enough for any script's accents, too few to draw across the list.</summary>
    public const int MaxMarksPerLetter = 4;

    private static readonly HashSet<string> Forbidden = new(ForbiddenNames.All(), StringComparer.Ordinal);

    /// <summary>
    /// Null when the name is accepted, with the name to show in <paramref name="kept"/> (<see cref="Replacement"/> for
    /// a forbidden one); otherwise the reason it is refused.
    /// </summary>
    public static string? Problem(string? raw, out string kept)
    {
        kept = "";
        if (raw is null) return "the name is missing";
        if (!IsWellFormed(raw)) return "the name is not valid text";
        string name = raw.Normalize(NormalizationForm.FormC).Trim();
        if (name.Length == 0) return "the name is empty";
        int length = new StringInfo(name).LengthInTextElements;
        if (length > MaxLength) return $"the name is longer than {MaxLength} characters";
        bool visible = false;
        foreach (var rune in name.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (!Allowed(category)) return "the name holds a control or invisible character";
            visible |= Shows(rune, category);
        }
        if (!visible) return "the name shows nothing";
        var letters = StringInfo.GetTextElementEnumerator(name);
        while (letters.MoveNext())
            if (Marks(letters.GetTextElement()) > MaxMarksPerLetter)
                return $"a letter of the name carries more than {MaxMarksPerLetter} marks";
        kept = IsForbidden(name) ? Replacement : name;
        return null;
    }

    /// <summary>True when the whole name is a forbidden name, compared in compatibility form and upper case.</summary>
    public static bool IsForbidden(string name)
    {
        if (!IsWellFormed(name)) return false;
        string plain = CompatibilityFold.Fold(name).Trim();
        return Forbidden.Contains(plain.ToUpperInvariant()) || Forbidden.Contains(TurkishUpper(plain));
    }

    private static string TurkishUpper(string name) =>
        name.Replace('i', 'İ').Replace('ı', 'I').ToUpperInvariant();

    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }

    // Letters and symbols that draw nothing: the Hangul fillers and the blank Braille pattern.
    private static bool Shows(Rune rune, UnicodeCategory category) =>
        rune.Value is not (0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800)
        && !Rune.IsWhiteSpace(rune)
        && category is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpaceSeparator);

    // Counted on the decomposed letter, so a mark counts the same whether it was typed apart or precomposed.
    private static int Marks(string letter)
    {
        int marks = 0;
        foreach (var rune in letter.Normalize(NormalizationForm.FormD).EnumerateRunes())
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark)
                marks++;
        return marks;
    }

    private static bool Allowed(UnicodeCategory category) => category switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
            or UnicodeCategory.Surrogate => false,
        _ => true,
    };
}
