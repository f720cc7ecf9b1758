namespace DuskRunner.Engine.Platform;

/// <summary>Reads the language of the user's system from the usual environment variables.</summary>
public static class SystemLanguage
{
    public const string Turkish = "Turkish";
    public const string English = "English";

    /// <summary>"Turkish" when the system language is Turkish, otherwise "English".</summary>
    public static string Detect()
    {
        foreach (var name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrEmpty(v)) continue;
            return FromLocaleName(v);
        }
        return FromLocaleName(System.Globalization.CultureInfo.CurrentUICulture.Name);
    }

    /// <summary>Maps a locale name such as "tr_TR.UTF-8" or "tr-TR" to a language.</summary>
    public static string FromLocaleName(string locale) =>
        locale.StartsWith("tr", StringComparison.OrdinalIgnoreCase) ? Turkish : English;
}
