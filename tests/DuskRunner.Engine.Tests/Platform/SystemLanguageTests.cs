/*
 * Checks that a locale name maps to Turkish whatever its letter case, separator or encoding
 * suffix, and that other names, including "C" and an empty one, give English.
 */
using DuskRunner.Engine.Platform;

namespace DuskRunner.Engine.Tests.Platform;

public sealed class SystemLanguageTests
{
    [Theory]
    [InlineData("tr_TR.UTF-8", "Turkish")]
    [InlineData("tr-TR", "Turkish")]
    [InlineData("TR", "Turkish")]
    [InlineData("en_US.UTF-8", "English")]
    [InlineData("de_DE", "English")]
    [InlineData("C", "English")]
    [InlineData("", "English")]
    public void A_turkish_locale_is_detected_and_everything_else_is_english(string locale, string language) =>
        Assert.Equal(language, SystemLanguage.FromLocaleName(locale));
}
