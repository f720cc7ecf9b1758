/*
 * Pins down what PlayerNameRules.Clean keeps, replaces or refuses, and the shape of the forbidden
 * word list. A forbidden name is not an error: it succeeds with "Player" as its value.
 */
using DuskRunner.Leaderboard.Rules;

namespace DuskRunner.Leaderboard.Tests.Rules;

public sealed class PlayerNameRulesTests
{
    /// <summary>
    /// Blanks around the name are trimmed, and length counts after composing, so a final e plus
    /// accent takes up one letter. A forbidden word is replaced in any case shown, but only as the
    /// whole name.
    /// </summary>
    [Theory]
    [InlineData("  Ada  ", "Ada")]
    [InlineData("Ada Lovelace", "Ada Lovelace")]
    [InlineData("e\u0301clair", "\u00e9clair")]
    [InlineData("Çağrı", "Çağrı")]
    [InlineData("12345678901234567890", "12345678901234567890")]
    [InlineData("ééééééééééééééééééé\u0065\u0301", "éééééééééééééééééééé")]
    [InlineData("fuck", "Player")]
    [InlineData("Sik", "Player")]
    [InlineData("sİk", "Player")]
    [InlineData(" fuck ", "Player")]
    [InlineData("FUCKER", "FUCKER")]
    [InlineData("Nazim", "Nazim")]
    public void Accepted_names(string raw, string kept)
    {
        var result = PlayerNameRules.Clean(raw);
        Assert.True(result.Ok, result.Detail);
        Assert.Equal(kept, result.Value);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("123456789012345678901")]
    [InlineData("Ada\u0007")]
    [InlineData("Ada\nBob")]
    [InlineData("A\u200Bda")]
    [InlineData("\u202Eada")]
    [InlineData("Ada\u2028Bob")]
    [InlineData("\uE000")]
    public void Refused_names(string raw) => Assert.Equal(LeaderboardError.BadInput, PlayerNameRules.Clean(raw).Error);

    /// <summary>
    /// Built from a char array because attribute strings are stored as UTF-8, which cannot hold
    /// half a surrogate pair.
    /// </summary>
    [Fact]
    public void A_lone_surrogate_is_refused() => Assert.Equal(LeaderboardError.BadInput, PlayerNameRules.Clean(new string(['A', '\uD800', 'd'])).Error);

    [Fact]
    public void The_forbidden_list_has_fifty_one_distinct_upper_case_words_of_two_to_five_letters()
    {
        var all = ForbiddenNames.All();
        Assert.Equal(51, all.Distinct().Count());
        Assert.All(all, w => Assert.InRange(w.Length, 2, 5));
        Assert.All(all, w => Assert.Equal(w.ToUpperInvariant(), w));
    }
}
