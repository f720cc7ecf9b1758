/*
 * Pins how a raw player name becomes the one that is kept, or is refused. Clean answers with a
 * result: accepted rows check Ok and the exact Value, refused ones the BadInput error. A name on
 * the forbidden list is accepted but comes back as "Player", so it belongs to the first group. The
 * last test checks the shape of the list itself.
 */
using DuskRunner.Leaderboard.Rules;
using DuskRunner.Rules.Names;

namespace DuskRunner.Leaderboard.Tests.Rules;

public sealed class PlayerNameRulesTests
{
    /// <summary>
    /// The list is matched against the whole name, so a longer word that merely begins with an
    /// entry is kept. Case, dotted and dotless i, full-width, bold and circled letters do not hide
    /// an entry, yet the full-width "Ada" is kept as typed: the folding serves the comparison, not
    /// the kept value.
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
    [InlineData("\uFF26\uFF35\uFF23\uFF2B", "Player")]
    [InlineData("\uFF46\uFF55\uFF43\uFF4B", "Player")]
    [InlineData("\uFF33\uFF29\uFF2B", "Player")]
    [InlineData("s\u0131k", "Player")]
    [InlineData("p\u0131\u00e7", "Player")]
    [InlineData("P\u0131\u00c7", "Player")]
    [InlineData("\u0130bne", "Player")]
    [InlineData("\uFF21\uFF44\uFF41", "\uFF21\uFF44\uFF41")]
    [InlineData("Nguy\u1ec5n", "Nguy\u1ec5n")]
    [InlineData("\u0915\u094d\u0937\u0924\u094d\u0930\u093f\u092f", "\u0915\u094d\u0937\u0924\u094d\u0930\u093f\u092f")]
    [InlineData("a\u0301\u0302\u0303\u0304", "\u00e1\u0302\u0303\u0304")]
    [InlineData("\U0001D405\U0001D414\U0001D402\U0001D40A", "Player")]
    [InlineData("\u24BB\u24CA\u24B8\u24C0", "Player")]
    [InlineData("A\u3164B", "A\u3164B")]
    public void Accepted_names(string raw, string kept)
    {
        var result = PlayerNameRules.Clean(raw);
        Assert.True(result.Ok, result.Detail);
        Assert.Equal(kept, result.Value);
    }

    /// <summary>
    /// Twenty digits pass above and twenty-one fail here. Marks have a limit too: "a" with four
    /// marks composes to one accented letter and three marks, which passes, while a fifth mark is
    /// refused.
    /// </summary>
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
    [InlineData("\u3164")]
    [InlineData("\u3164\u3164\u3164")]
    [InlineData("\u2800\u2800")]
    [InlineData("\u115F\u1160")]
    [InlineData("\uFFA0")]
    [InlineData("\u2000\u3164\u3000")]
    [InlineData("\u0301\u0301")]
    [InlineData("\u20DD")]
    [InlineData("\u2060")]
    [InlineData("\u200B\u200C")]
    [InlineData("a\u0301\u0302\u0303\u0304\u0305")]
    public void Refused_names(string raw) => Assert.Equal(LeaderboardError.BadInput, PlayerNameRules.Clean(raw).Error);

    [Fact]
    public void Twenty_letters_under_a_hundred_marks_each_are_refused() =>
        Assert.Equal(LeaderboardError.BadInput, PlayerNameRules.Clean(string.Concat(Enumerable.Repeat("a" + new string('\u0301', 100), 20))).Error);

    /// <summary>
    /// Built from single characters because attribute strings are stored as UTF-8, which cannot
    /// hold a lone surrogate.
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
