/*
 * Checks how text from environment variables becomes online and house advert settings. The readers
 * take a lookup function, so the tests pass in small lambdas and the process's real environment is
 * neither read nor changed.
 */
using DuskRunner.Desktop.Cli;

namespace DuskRunner.Desktop.Tests;

/// <summary>The desktop reads the deployment settings from the environment; a missing or unreadable value keeps the default.</summary>
public sealed class EnvironmentSettingsTests
{
    /// <summary>
    /// Answers for a single variable and returns null for other names, as if those were not set.
    /// </summary>
    private static Func<string, string?> Environment(string name, string? value) => n => n == name ? value : null;

    [Fact]
    public void Without_variables_the_shipped_defaults_hold()
    {
        var online = EnvironmentSettings.Online(_ => null);
        // The comparison is with newly built settings, so it holds only while these types compare
        // by value.
        Assert.Equal(new Game.Online.OnlineSettings(), online);
        Assert.Equal(new Game.Online.HouseAdSettings(), EnvironmentSettings.HouseAds(_ => null));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData(" True ", true)]
    [InlineData("false", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    public void The_test_mode_is_read_as_a_boolean(string value, bool testMode) =>
        Assert.Equal(testMode, EnvironmentSettings.Online(Environment(EnvironmentSettings.TestModeVariable, value)).AdvertisingTestMode);

    /// <summary>
    /// Both ends of the range are allowed. Numbers outside it are not clamped: 1.5 gives the
    /// default 0.9, not 1. A decimal comma is refused too, so "0,5" also ends at 0.9.
    /// </summary>
    [Theory]
    [InlineData("0.25", 0.25f)]
    [InlineData("1", 1f)]
    [InlineData("0", 0f)]
    [InlineData("1.5", 0.9f)]
    [InlineData("-0.1", 0.9f)]
    [InlineData("0,5", 0.9f)]
    [InlineData("half", 0.9f)]
    public void The_fill_rate_is_a_number_from_0_to_1(string value, float rate) =>
        Assert.Equal(rate, EnvironmentSettings.HouseAds(Environment(EnvironmentSettings.FillRateVariable, value)).FillRate);

    [Fact]
    public void Identifiers_are_trimmed_and_blank_ones_ignored()
    {
        Assert.Equal("1234567", EnvironmentSettings.Online(Environment(EnvironmentSettings.GameIdVariable, " 1234567 ")).AdvertisingGameId);
        // Three spaces leave nothing after trimming, so the key stays at its default instead of
        // becoming blank.
        Assert.Equal(new Game.Online.OnlineSettings().LeaderboardKey,
            EnvironmentSettings.Online(Environment(EnvironmentSettings.LeaderboardKeyVariable, "   ")).LeaderboardKey);
    }
}
