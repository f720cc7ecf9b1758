using System.Globalization;
using System.Text;

namespace DuskRunner.Leaderboard.Rules;

/// <summary>
/// Display names: NFC-normalised, trimmed, 1 to <see cref="MaxLength"/> characters (user-perceived characters,
/// so an accented letter counts once however it was typed), no control, format, separator-line, private-use or
/// unassigned characters. A name that is one of the forbidden names as a whole (in upper case, by the invariant
/// or the Turkish rules) becomes <see cref="Replacement"/>, as the game itself does.
/// </summary>
public static class PlayerNameRules
{
    public const int MaxLength = 20;
    public const string Replacement = "Player";

    private static readonly HashSet<string> Forbidden = new(ForbiddenNames.All(), StringComparer.Ordinal);

    /// <summary>The name to store, or the reason the name is refused.</summary>
    public static LeaderboardResult<string> Clean(string? raw)
    {
        if (raw is null) return Refuse("the name is missing");
        if (!IsWellFormed(raw)) return Refuse("the name is not valid text");
        string name = raw.Normalize(NormalizationForm.FormC).Trim();
        if (name.Length == 0) return Refuse("the name is empty");
        int length = new StringInfo(name).LengthInTextElements;
        if (length > MaxLength) return Refuse($"the name is longer than {MaxLength} characters");
        foreach (var rune in name.EnumerateRunes())
            if (!Allowed(Rune.GetUnicodeCategory(rune))) return Refuse("the name holds a control or invisible character");
        return LeaderboardResult<string>.Success(IsForbidden(name) ? Replacement : name);
    }

    /// <summary>True when the whole name, in upper case, is a forbidden name.</summary>
    public static bool IsForbidden(string name) =>
        Forbidden.Contains(name.ToUpperInvariant()) || Forbidden.Contains(TurkishUpper(name));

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

    private static bool Allowed(UnicodeCategory category) => category switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
            or UnicodeCategory.Surrogate => false,
        _ => true,
    };

    private static LeaderboardResult<string> Refuse(string detail) => LeaderboardResult<string>.Fail(LeaderboardError.BadInput, detail);
}
