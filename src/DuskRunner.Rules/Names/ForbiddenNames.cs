namespace DuskRunner.Rules.Names;

/// <summary>
/// Player names the leaderboard refuses: English and Turkish swear words and slurs, in upper case, with the
/// usual digit-for-letter spellings. Turkish words appear with the dotted "İ" and the plain "I" separately,
/// since the upper-casing of a typed name depends on the device's culture. The game filters names through the
/// same list (<see cref="PlayerNames.IsForbidden"/>), so a name the game would replace is replaced on the
/// server too.
/// </summary>
public static class ForbiddenNames
{
    private static readonly string[] English =
    [
        "FUCK", "SHIT", "CUNT", "DICK", "COCK", "PUSSY", "BITCH", "WHORE", "SLUT",
        "TWAT", "PRICK", "ASS", "ARSE", "WANK", "PISS", "FAG", "NAZI",
    ];

    private static readonly string[] EnglishDigits =
    [
        "D1CK", "C0CK", "B1TCH", "WH0RE", "TW4T", "PR1CK", "4SS",
        "4RSE", "W4NK", "P1SS", "F4G", "N4ZI", "NAZ1", "N4Z1",
    ];

    private static readonly string[] Turkish =
    [
        "SİK", "SIK", "AMK", "PİÇ", "PIÇ", "GÖT", "YARAK", "İBNE", "IBNE", "KAHPE", "PUŞT", "OÇ",
    ];

    private static readonly string[] TurkishDigits =
    [
        "S1K", "S2K", "P1Ç", "4MK", "Y4RAK", "1BNE", "K4HPE", "0Ç",
    ];

    /// <summary>A fresh array of all 51 names.</summary>
    public static string[] All() => [.. English, .. EnglishDigits, .. Turkish, .. TurkishDigits];
}
