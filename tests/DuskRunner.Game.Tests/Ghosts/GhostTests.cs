/*
 * Tests ghost racing by letting an AutoplayBot play whole games and comparing them. Recorded plays
 * a first game without a ghost and hands back its RunRecord; a second Game built on that record
 * then races it, and the tests read the runner, the ghost and the interface as it goes or at the
 * end. Games share one seed and one daily challenge, so two of them run alike unless a test
 * interferes. Play stops at the first record, and Close comes last, since it finishes the recorder
 * and takes that record.
 */
using DuskRunner.Engine.UI;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Daily;
using DuskRunner.Game.Ghosts;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Run;
using DuskRunner.Game.Scenes;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Ghosts;

/// <summary>The ghost shows where a replayed run was at the same moment, and leaves the player's run alone.</summary>
public sealed class GhostTests
{
    /// <summary>
    /// Shared by each Game, so that a record kept from one counts as the same day's for the next;
    /// the data folder test depends on that.
    /// </summary>
    private static readonly DailyChallenge Day = new(new DateOnly(2027, 1, 1), 77007, "main-daily-2027-01-01", null);

    /// <summary>A daily game played by the built-in player from the run scene, racing <paramref name="ghost"/> when given.</summary>
    private sealed class Game : IDisposable
    {
        private readonly AutoplayBot bot;

        public Game(RunRecord? ghost = null, Action<string>? prepareDataFolder = null)
        {
            // The day, the ghost and the recorder's listener are set in the setup callback.
            // Asserting on Race makes a refused ghost fail here, not later as a puzzling missing
            // object.
            Fixture = new RunFixture(SceneNames.Run, seed: 12, prepareDataFolder: prepareDataFolder, setup: context =>
            {
                DailyRun.For(context).Offer(Day);
                DailyRun.For(context).Sticky = true;
                if (ghost is not null) Assert.True(GhostRace.For(context).Race(ghost));
                RunRecorder.For(context).RunRecorded += Records.Add;
            });
            bot = new AutoplayBot(Fixture.Context);
        }

        public RunFixture Fixture { get; }
        public List<RunRecord> Records { get; } = new();
        public Player Runner => Fixture.Get<Player>(ObjectNames.Player);
        /// <summary>
        /// Looked up afresh on each read, and null while the scene holds no ghost object, which is
        /// how the tests tell that nothing is raced.
        /// </summary>
        public GhostRunner? Ghost => Fixture.Scene.Find(GhostBuilder.GhostName)?.GetComponent<GhostRunner>();

        /// <summary>Plays frames of the first run, <paramref name="each"/> after every one.</summary>
        public void Play(int frames, Action? each = null)
        {
            // The frame count is only an upper limit: once a run has been recorded the loop stops,
            // so a retry never mixes into the measurements. The bot acts before the step so that
            // its input belongs to that frame.
            for (int i = 0; i < frames && Records.Count == 0; i++)
            {
                bot.BeforeFrame();
                Fixture.Host.Step();
                each?.Invoke();
            }
        }

        /// <summary>
        /// Index 0 is the first run's record, whether that run had already ended during Play or is
        /// closed here by Finish.
        /// </summary>
        public RunRecord Close()
        {
            RunRecorder.For(Fixture.Context).Finish();
            return Records[0];
        }

        public void Dispose() => Fixture.Dispose();
    }

    /// <summary>
    /// The game is disposed on return and only the record lives on. The null check proves that the
    /// baseline was played with no ghost in it.
    /// </summary>
    private static RunRecord Recorded(int frames)
    {
        using var first = new Game();
        first.Play(frames);
        Assert.Null(first.Ghost);
        return first.Close();
    }

    [Fact]
    public void Racing_its_own_run_the_ghost_stays_on_the_runner_and_the_run_is_the_same_as_without_it()
    {
        const int Frames = 60 * 40;
        var without = Recorded(Frames);
        using var racing = new Game(without);
        var ghost = racing.Ghost;
        Assert.NotNull(ghost);
        float furthest = 0;
        racing.Play(Frames, () =>
        {
            // Compared exactly and after every frame, because a tolerance would hide a ghost that
            // slowly drifts off the runner.
            Assert.Equal(0f, ghost!.Gap);
            var g = ghost.Transform.Position;
            var r = racing.Runner.Transform.Position;
            Assert.Equal(r.X, g.X);
            Assert.Equal(r.Y, g.Y);
            furthest = racing.Runner.distance;
        });
        // Without this a runner that hardly moved would satisfy the position checks trivially.
        Assert.True(furthest > 100, $"the run went {furthest} m");
        Assert.True(ghost!.Picture!.Visible);
        var with = racing.Close();

        // Frame for frame the same run: the same hashes, and its replay (with no ghost) agrees to the end.
        Assert.Equal(without.Hashes, with.Hashes);
        Assert.True(without.Outcome!.Matches(with.Outcome!));
        using var replay = new RunReplayer(with, ReplayHost.Instance);
        replay.PlayToEnd();
        Assert.True(replay.DivergedAt is null, $"diverged at frame {replay.DivergedAt}");
    }

    [Fact]
    public void The_days_best_kept_in_the_data_folder_is_raced_by_the_next_run_of_that_day()
    {
        var kept = Recorded(60 * 5);
        // No ghost is passed to Game here, so the one found must come from the record put in the
        // folder before the game starts.
        using var game = new Game(prepareDataFolder: folder => new ReplayLibrary(folder, _ => { }).Keep(kept));
        Assert.NotNull(game.Ghost);
    }

    [Fact]
    public void A_ghost_ahead_of_the_view_is_an_arrow_with_the_gap_in_metres()
    {
        var ahead = Recorded(60 * 30);
        using var late = new Game(ahead);
        var ghost = late.Ghost!;
        var arrow = late.Fixture.Scene.Find(GhostBuilder.ArrowName);
        Assert.Null(arrow);
        // This runner stands still for its first seconds while the ghost runs on.
        late.Play(60 * 12, () =>
        {
            // Runs after each step, so the speed is cleared again every frame until the clock
            // reads 8. Of the 720 frames, 12 seconds at 60 a second, about the last four are left
            // for running.
            if (late.Fixture.Context.Time.Capture().Clock < 8) late.Runner.hiz.X = 0;
        });
        Assert.True(ghost.Gap > 80, $"the ghost is {ghost.Gap} ahead");
        Assert.False(ghost.Picture!.Visible);
        var label = late.Fixture.Get<Text>(GhostBuilder.ArrowName);
        // The gap is in world units, ten to the metre: a gap of 87 gives 8.7, rounds to 9 and
        // reads "9 m >".
        Assert.Equal($"{(int)MathF.Round(ghost.Gap / 10f)} m >", label.Content);
    }

    /// <summary>
    /// A positive lead means the player was ahead, a negative one the ghost; the sign picks the
    /// sentence and is not printed.
    /// </summary>
    [Theory]
    [InlineData(12, false, "You beat the ghost by 12 m")]
    [InlineData(-7, false, "The ghost was 7 m ahead")]
    [InlineData(12, true, "Hayaleti 12 m farkla geçtin")]
    [InlineData(-7, true, "Hayalet 7 m öndeydi")]
    public void The_results_say_who_was_ahead(int lead, bool turkish, string expected) =>
        Assert.Equal(expected, GhostRunner.VerdictText(lead, turkish));

    [Fact]
    public void A_replay_of_another_simulation_is_not_raced()
    {
        var record = Recorded(60 * 5);
        // Seed, profile, clock, outcome and day come from a real record while the simulation hash
        // differs from it. Race has to return false and leave no ghost object in the scene.
        var foreign = new RunRecord
        {
            GameVersion = record.GameVersion,
            SimulationHash = new byte[16],
            Seed = record.Seed,
            RunNumber = 1,
            Profile = record.Profile,
            Clock = record.Clock,
            Outcome = record.Outcome,
            Daily = record.Daily,
        };
        using var game = new RunFixture(SceneNames.Run, setup: context => Assert.False(GhostRace.For(context).Race(foreign)));
        Assert.Null(game.Scene.Find(GhostBuilder.GhostName));
    }

    // As in the steady-frame allocation test: two games of one seed side by side, so that a byte the game allocates
    // shows in the same frame of both, and the runtime's own occasional work on this thread does not.
    [Fact]
    public void Steady_frames_racing_a_ghost_allocate_nothing()
    {
        var record = Recorded(60 * 120);
        using var a = new Game(record);
        using var b = new Game(record);
        // Warm-up, so that first-time work such as compiling methods is over before counting
        // starts. These 2,000 frames and the 4,000 below stay within the 7,200 asked of the
        // recording.
        for (int i = 0; i < 2_000; i++)
        {
            a.Play(1);
            b.Play(1);
        }
        long bytes = 0;
        int counted = 0;
        bool calmBefore = true;
        for (int i = 0; i < 4_000; i++)
        {
            // The frame after a level change is not a steady one either: the click that ended it lands then.
            bool calm = !a.Runner.isTierUp && !a.Runner.isPaused && !a.Runner.isDead;
            bool steady = calm && calmBefore;
            calmBefore = calm;
            long before = GC.GetAllocatedBytesForCurrentThread();
            a.Play(1);
            long usedA = GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            b.Play(1);
            long usedB = GC.GetAllocatedBytesForCurrentThread() - before;
            // Checked again after the step, because a calm frame may itself have opened a level
            // change, paused or ended the run.
            if (!steady || a.Runner.isTierUp || a.Runner.isPaused || a.Records.Count > 0) continue;
            counted++;
            // The smaller figure counts: 24 bytes in both games adds 24, but 24 in one and 0 in
            // the other adds nothing.
            bytes += Math.Min(usedA, usedB);
        }
        // Keeps the test from passing merely because nearly all frames were skipped.
        Assert.True(counted >= 3_000, $"only {counted} steady frames");
        Assert.NotNull(a.Ghost);
        Assert.True(bytes == 0, $"{bytes} B over {counted} steady frames");
    }

    [Fact]
    public void When_the_run_ends_short_of_the_ghost_the_results_say_by_how_much()
    {
        var record = Recorded(60 * 40);
        using var racing = new Game(record);
        racing.Play(60 * 20);
        // Ends the run after at most 1,200 frames against a recording of up to 2,400, so the
        // runner falls short of the ghost.
        racing.Runner.isDead = true;
        racing.Fixture.StepUntil(() => racing.Runner.isScoreScreenAppeared, "the run ended", 60 * 10);
        // Both sides are whole metres, so the expected text matches exactly: 180 against 390 gives
        // -210 and "The ghost was 210 m ahead".
        int lead = RunScore.Metres(racing.Runner.distance) - record.Outcome!.WholeMetres;
        Assert.True(lead < 0, $"lead {lead}");
        Assert.Equal($"The ghost was {-lead} m ahead", racing.Fixture.Get<Text>(GhostBuilder.VerdictName).Content);
    }
}
