/*
 * Plays a recorded bot run through ReplayWatch and checks what the viewer sees when the state
 * hashes stop matching, and when they match to the end. The run is recorded once, on first use,
 * and shared by the tests; Tampered builds a second record from it with one hash changed. Each
 * test advances the watch in steps of 1/60 s until it ends, then reads its state, its notice and
 * the scene.
 */
using DuskRunner.Game.Profile;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Game.Tests.Replay;

public sealed class DivergedReplayWatchTests
{
    /// <summary>
    /// At most 10,800 frames (three minutes) are played for one run; the index fails if the bot
    /// left no record in that time.
    /// </summary>
    private static readonly Lazy<RunRecord> Played = new(() =>
        RecordAndReplayTests.PlayWithBot(4, runs: 1, variableFrames: false, maxFrames: 60 * 60 * 3)[0]);

    // The played record with one state hash changed, as if the game no longer played that run the same way.
    private static RunRecord Tampered(int hashIndex, string language, bool otherVersion)
    {
        var r = Played.Value;
        var copy = new RunRecord
        {
            GameVersion = r.GameVersion,
            SimulationHash = otherVersion ? new byte[16] : r.SimulationHash,
            Seed = r.Seed,
            RunNumber = r.RunNumber,
            Token = r.Token,
            Profile = r.Profile with { Language = language },
            Clock = r.Clock,
            PointerAtStart = r.PointerAtStart,
            PointerHeldAtStart = r.PointerHeldAtStart,
            KeysHeldAtStart = r.KeysHeldAtStart,
            AdvertisingInitialized = r.AdvertisingInitialized,
            AdvertisingTestMode = r.AdvertisingTestMode,
            Advertising = r.Advertising,
            HashInterval = r.HashInterval,
            FrameCount = r.FrameCount,
            End = r.End,
            Outcome = r.Outcome,
            FinalHash = r.FinalHash,
        };
        copy.Changes.AddRange(r.Changes);
        copy.Hashes.AddRange(r.Hashes);
        // Flipping the lowest bit guarantees a different hash. The lists were copied above, so the
        // shared record keeps its own value.
        copy.Hashes[hashIndex] ^= 1;
        return copy;
    }

    [Theory]
    [InlineData(UIControllerTitle.English, false, "This replay no longer matches its run")]
    [InlineData(UIControllerTitle.English, true, "This replay was recorded by another version")]
    [InlineData(UIControllerTitle.Turkish, false, "Bu tekrar artık kaydedildiği koşuyla örtüşmüyor")]
    [InlineData(UIControllerTitle.Turkish, true, "Bu tekrar oyunun başka bir sürümüyle kaydedilmiş")]
    public void A_replay_that_leaves_its_run_stops_there_and_says_why(string language, bool otherVersion, string expected)
    {
        // Index 9 is the tenth hash, which belongs to frame 10 * HashInterval; that is where the
        // divergence is expected below.
        var record = Tampered(hashIndex: 9, language, otherVersion);
        Assert.True(record.FrameCount > 60 * 20);
        using var watch = new ReplayWatch(new RunReplayer(record, ReplayHost.Instance));
        Assert.Null(watch.Context.Scene.Find(ReplayWatch.NoticeName));

        for (int shows = 0; shows < 5000 && !watch.Ended; shows++) watch.Advance(1f / 60f);
        int stoppedAt = watch.Replayer.Frame;
        // Ten more seconds of advancing must not move the replay past the frame where it stopped.
        for (int shows = 0; shows < 600; shows++) watch.Advance(1f / 60f);

        Assert.Equal(10 * record.HashInterval, watch.Replayer.DivergedAt);
        Assert.InRange(stoppedAt, 10 * record.HashInterval, 10 * record.HashInterval + 1);
        Assert.Equal(stoppedAt, watch.Replayer.Frame);
        Assert.True(watch.Diverged);
        Assert.Equal(expected, watch.Notice);
        var notice = watch.Context.Scene.Find(ReplayWatch.NoticeName);
        Assert.NotNull(notice);
        Assert.Equal(expected, notice.GetComponentInChildren<Engine.UI.Text>()!.Content);
    }

    [Fact]
    public void A_replay_that_matches_its_run_shows_no_notice_to_its_end()
    {
        using var watch = new ReplayWatch(new RunReplayer(Played.Value, ReplayHost.Instance));
        watch.ToggleFast();
        // The bound only keeps a replay that never ends from hanging the test; Ended is asserted
        // afterwards.
        for (int shows = 0; shows < 100_000 && !watch.Ended; shows++) watch.Advance(1f / 60f);
        Assert.True(watch.Ended);
        Assert.False(watch.Diverged);
        Assert.Equal("", watch.Notice);
        Assert.Null(watch.Context.Scene.Find(ReplayWatch.NoticeName));
    }
}
