/*
 * Records runs of the built-in bot and replays them, checking that state hashes and outcome come
 * out as recorded. PlayWithBot steps a game from the menu and collects the records its RunRecorder
 * raises; Replay sends a record through the file format and plays the result to its end. The tests
 * build on these two for uneven frame lengths, runs closed at death, parallel checks and house
 * advertisements.
 */
using DuskRunner.Engine.Mathematics;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Replay;

public sealed class RecordAndReplayTests
{
    /// <summary>Frame lengths like a real window's: mostly around 1/60 s with jitter, now and then a stall (the desktop cuts a longer one to 0.1 s).</summary>
    internal static float WindowFrame(GameRandom jitter)
    {
        // One draw picks the kind of frame: 1% are stalls, 19% lie anywhere between 144 Hz and 30
        // Hz, and the other 80% stay within 1.5 ms of 1/60 s.
        float r = jitter.Value;
        if (r < 0.01f) return jitter.Range(0.05f, 0.1f);
        if (r < 0.2f) return jitter.Range(1f / 144f, 1f / 30f);
        return 1f / 60f + jitter.Range(-0.0015f, 0.0015f);
    }

    /// <summary>Plays the bot from the title for a number of finished runs; returns every record made.</summary>
    internal static List<RunRecord> PlayWithBot(int seed, int runs, bool variableFrames, int maxFrames = 60 * 60 * 12, bool liveAds = false,
        List<RunRecord>? settled = null)
    {
        using var game = new RunFixture(SceneNames.Menu, seed: seed, houseAds: liveAds ? new DuskRunner.Game.Online.HouseAdSettings() : null);
        var records = new List<RunRecord>();
        // The handlers are attached before the first frame, so no run can close unheard.
        RunRecorder.For(game.Context).RunRecorded += records.Add;
        if (settled is not null) RunRecorder.For(game.Context).RunSettled += settled.Add;
        var bot = new AutoplayBot(game.Context);
        // The jitter has a generator of its own, seeded from the game's seed (seed 2 gives 63), so
        // the frame lengths repeat from one test run to the next.
        var jitter = new GameRandom(seed * 31 + 1);
        // Reaching maxFrames ends the loop too, so callers can get fewer records than the runs
        // they asked for.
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
        // Going through bytes makes each replay test cover the file format as well. The caller
        // owns the returned replayer and disposes it.
        var bytes = ReplayFormat.Write(record);
        Assert.True(ReplayFormat.TryRead(bytes, out var read, out var problem), problem);
        var replayer = new RunReplayer(read!, ReplayHost.Instance);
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
        // Each recorded run must carry a seed of its own, even though one game played them all.
        Assert.Equal(records.Count, records.Select(r => r.Seed).Distinct().Count());
        foreach (var record in records)
        {
            Assert.NotNull(record.Outcome);
            using var replay = Replay(record);
            Assert.True(replay.DivergedAt is null, $"run {record.RunNumber} (seed {record.Seed}) diverged at frame {replay.DivergedAt}: recorded {record.Outcome}, replayed {replay.Outcome}");
            Assert.True(replay.Outcome!.Matches(record.Outcome!));
        }
        // At least one run must get past a distance of 50, or the comparison would only cover runs
        // that end almost at once.
        Assert.Contains(records, r => r.Outcome!.Distance > 50);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(31)]
    public void A_run_settled_by_death_is_also_closed_at_that_frame_and_that_copy_replays_to_the_same_outcome(int seed)
    {
        var settled = new List<RunRecord>();
        var records = PlayWithBot(seed, runs: 1, variableFrames: true, liveAds: true, settled: settled);
        var died = Assert.Single(settled);
        // The same run is recorded twice: once closed at the death, once carried on until the
        // results screen is left. RunNumber pairs the two.
        var full = records.First(r => r.RunNumber == died.RunNumber);
        Assert.Equal(RunEnd.Died, died.End);
        Assert.True(died.FrameCount < full.FrameCount);
        Assert.Equal(died.Outcome!.Distance, full.Outcome!.Distance);
        // The verifier gets the short copy as file bytes together with the score claimed for it,
        // here the whole metres of its own outcome.
        var check = ReplayVerifier.Check(ReplayHost.Instance, ReplayFormat.Write(died), died.Outcome.WholeMetres, new ReplayLimits());
        Assert.True(check.Verified, check.Verdict + ": " + check.Detail);
        using var replay = Replay(died);
        Assert.Null(replay.DivergedAt);
        Assert.True(replay.Runner!.isScoreScreenAppeared);
    }

    [Fact]
    public void Replays_checked_side_by_side_on_several_threads_all_come_out_as_recorded()
    {
        var records = PlayWithBot(8, runs: 1, variableFrames: true, maxFrames: 60 * 60 * 2, liveAds: true);
        var bytes = ReplayFormat.Write(records[0]);
        int score = records[0].Outcome!.WholeMetres;
        var checks = new ReplayCheck[6];
        // The six checks share the same bytes, at most three run at once, and each writes only its
        // own slot, so the array needs no lock.
        Parallel.For(0, checks.Length, new ParallelOptions { MaxDegreeOfParallelism = 3 },
            i => checks[i] = ReplayVerifier.Check(ReplayHost.Instance, bytes, score, new ReplayLimits { MaxFrameTicks = 6000 }));
        Assert.All(checks, c => Assert.True(c.Verified, c.Verdict + ": " + c.Detail));
    }

    [Fact]
    public void House_advertisements_shown_in_a_run_go_up_again_in_its_replay()
    {
        var records = new[] { 2, 3, 17 }.SelectMany(seed => PlayWithBot(seed, runs: 2, variableFrames: true, maxFrames: 60 * 60 * 4, liveAds: true)).ToList();
        // Only runs in which a house advertisement started outside test mode can show the screen;
        // the check for an empty list keeps the loop from passing without testing anything.
        var withShows = records.Where(r => r.Advertising == RecordedAdvertising.House && !r.AdvertisingTestMode
            && r.Changes.Any(c => c.Answers.Any(a => a.Kind == AdvertAnswerKind.ShowStart))).ToList();
        Assert.NotEmpty(withShows);
        foreach (var record in withShows)
        {
            using var replay = new RunReplayer(record, ReplayHost.Instance);
            // The screen may be gone again by the end, so the replay is stepped frame by frame and
            // a single sighting is remembered.
            bool screenSeen = false;
            while (replay.Step()) screenSeen |= replay.Context.Scene.Find(DuskRunner.Game.Interface.HouseAdScreen.ObjectName) is not null;
            Assert.True(screenSeen);
            Assert.True(replay.DivergedAt is null, $"diverged at frame {replay.DivergedAt}");
        }
    }
}
