using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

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

    /// <summary>A loaded profile with abilities in use buys one more at the title; the run that follows replays.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_first_run_after_a_purchase_replays(int seed)
    {
        using var game = new RunFixture(SceneNames.Menu, seed: seed, prepareDataFolder: folder =>
            SaveSystem.SavePlayer(new PlayerData(1000, 0, [], [-20, -2, 7], [-20, -2, 7], 0), folder, _ => { }));
        var profile = game.Get<UIControllerTitle>(UIControllerTitle.ObjectName);
        var slowMotion = Catalogue.For(game.Context).AbilityById(0)!;
        Assert.True(profile.TrySpend(slowMotion.price));
        profile.Unlock(slowMotion);
        profile.SetInUse(slowMotion, true);
        var records = new List<RunRecord>();
        RunRecorder.For(game.Context).RunRecorded += records.Add;
        var bot = new AutoplayBot(game.Context);
        for (int i = 0; i < 60 * 60 * 4 && bot.FinishedRuns < 1; i++)
        {
            bot.BeforeFrame();
            game.Host.Step();
        }
        RunRecorder.For(game.Context).Finish();

        var run = Assert.Single(records);
        Assert.True(run.Outcome!.Tier >= 1, "the run reached no tier-up");
        using var replay = RecordAndReplayTests.Replay(run);
        Assert.True(replay.DivergedAt is null, $"diverged at frame {replay.DivergedAt}: recorded {run.Outcome}, replayed {replay.Outcome}");
    }
}
