using DuskRunner.Game.Replay.Assessment;

namespace DuskRunner.Game.Tests.Replay.Assessment;

public sealed class HistoryAssessmentTests
{
    [Theory]
    // abandoned tokens, runs submitted before, held
    [InlineData(0, 0, false)]
    [InlineData(5, 0, false)]     // a new player's first quits are not judged
    [InlineData(6, 0, true)]      // six tokens passed over for the first run sent
    [InlineData(6, 1, false)]     // three per run (this one counted): at the threshold, not past it
    [InlineData(7, 1, true)]
    [InlineData(21, 2, true)]     // the best of eight seeds, three times: seven per run
    [InlineData(30, 20, false)]   // a player who often goes back to the title
    public void Tokens_left_unused_per_run_hold_a_run_past_the_threshold(long abandoned, long submitted, bool held)
    {
        Assert.Equal(held, HistoryAssessment.AbandonedReason(abandoned, submitted) is not null);
        Assert.Equal(held, HistoryAssessment.HoldReasons(0, 0, abandoned, submitted).Count == 1);
    }

    [Fact]
    public void The_profile_rule_and_the_token_rule_each_give_a_reason()
    {
        var reasons = HistoryAssessment.HoldReasons(ownedItemCost: 500_000, earnedGold: 0, abandonedRuns: 21, submittedRuns: 2);
        Assert.Equal(2, reasons.Count);
        Assert.Contains(reasons, r => r.Contains("owns items worth 500000 gold", StringComparison.Ordinal));
        Assert.Contains(reasons, r => r.Contains("21 run tokens left unused", StringComparison.Ordinal));
        Assert.Empty(HistoryAssessment.HoldReasons(ownedItemCost: 3000, earnedGold: 1000, abandonedRuns: 2, submittedRuns: 10));
    }
}
