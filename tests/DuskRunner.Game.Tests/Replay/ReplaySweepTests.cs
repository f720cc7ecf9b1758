using DuskRunner.Game.Autoplay;

namespace DuskRunner.Game.Tests.Replay;

public sealed class ReplaySweepTests
{
    /// <summary>
    /// Games played from the title through purchases, character changes, abilities in use alone and in shuffled
    /// sets, pauses, continues, double gold, rerolls, slow motion and tier-ups: every run's replay rebuilds the
    /// start state the run had and plays to the same end.
    /// </summary>
    [Theory]
    [InlineData(1, 5, true)]
    [InlineData(3, 5, true)]
    [InlineData(7, 6, false)]
    [InlineData(12, 5, true)]
    [InlineData(40, 5, false)]
    [InlineData(2024, 5, true)]
    public void Every_run_of_a_game_that_shops_between_runs_replays_as_it_was_played(int seed, int runs, bool variableFrames)
    {
        var sweep = new ReplaySweep { VariableFrames = variableFrames, MaxRunFrames = 60 * 60 * 3 };
        sweep.Play(seed, runs);
        Assert.True(sweep.Replayed >= runs, $"{sweep.Replayed} runs replayed");
        Assert.True(sweep.Divergences.Count == 0, string.Join("\n", sweep.Divergences));
        Assert.True(sweep.Seen.GetValueOrDefault("pause") > 0, "no run was paused");
        Assert.True(sweep.Seen.GetValueOrDefault("tier-up frames") > 0, "no tier-up");
    }
}
