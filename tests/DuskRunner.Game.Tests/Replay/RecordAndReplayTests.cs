using DuskRunner.Engine.Mathematics;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Replay;

public sealed class RecordAndReplayTests
{
    /// <summary>Frame lengths like a real window's: mostly around 1/60 s with jitter, now and then a stall.</summary>
    internal static float WindowFrame(GameRandom jitter)
    {
        float r = jitter.Value;
        if (r < 0.01f) return jitter.Range(0.05f, 0.3f);
        if (r < 0.2f) return jitter.Range(1f / 144f, 1f / 30f);
        return 1f / 60f + jitter.Range(-0.0015f, 0.0015f);
    }

    /// <summary>Plays the bot from the title for a number of finished runs; returns every record made.</summary>
    internal static List<RunRecord> PlayWithBot(int seed, int runs, bool variableFrames, int maxFrames = 60 * 60 * 12)
    {
        using var game = new RunFixture(SceneNames.Menu, seed: seed);
        var records = new List<RunRecord>();
        RunRecorder.For(game.Context).RunRecorded += records.Add;
        var bot = new AutoplayBot(game.Context);
        var jitter = new GameRandom(seed * 31 + 1);
        for (int i = 0; i < maxFrames && bot.FinishedRuns < runs; i++)
        {
            bot.BeforeFrame();
            game.Context.Frame(variableFrames ? WindowFrame(jitter) : 1f / 60f);
        }
        // Let the last results screen be left, so its record closes too.
        for (int i = 0; i < 600 && records.Count < runs; i++)
        {
            bot.BeforeFrame();
            game.Host.Step();
        }
        RunRecorder.For(game.Context).Finish();
        return records;
    }

    internal static RunReplayer Replay(RunRecord record)
    {
        var bytes = ReplayFormat.Write(record);
        Assert.True(ReplayFormat.TryRead(bytes, out var read, out var problem), problem);
        var replayer = new RunReplayer(read!);
        replayer.PlayToEnd();
        return replayer;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(17, true)]
    [InlineData(99, false)]
    [InlineData(2024, true)]
    public void Runs_played_by_the_bot_replay_to_the_same_outcome_frame_for_frame(int seed, bool variableFrames)
    {
        var records = PlayWithBot(seed, runs: 2, variableFrames, maxFrames: 60 * 60 * 4);
        Assert.NotEmpty(records);
        Assert.Equal(records.Count, records.Select(r => r.Seed).Distinct().Count());
        foreach (var record in records)
        {
            Assert.NotNull(record.Outcome);
            using var replay = Replay(record);
            Assert.True(replay.DivergedAt is null, $"run {record.RunNumber} (seed {record.Seed}) diverged at frame {replay.DivergedAt}: recorded {record.Outcome}, replayed {replay.Outcome}");
            Assert.True(replay.Outcome!.Matches(record.Outcome!));
        }
        Assert.Contains(records, r => r.Outcome!.Distance > 50);
    }
}
