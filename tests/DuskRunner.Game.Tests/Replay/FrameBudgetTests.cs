/*
 * Checks the length limit of ReplayVerifier.Inspect with records that claim a frame count but hold
 * a single frame change, so no long run has to be recorded. Ten hours are 60 * 3,600 * 10 =
 * 2,160,000 frames: that count is still accepted and one more is TooLong.
 */
using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Time;
using DuskRunner.Game.Replay;

namespace DuskRunner.Game.Tests.Replay;

/// <summary>Runs of up to ten hours at 60 frames a second are played through; longer ones are refused unplayed.</summary>
public sealed class FrameBudgetTests
{
    private static RunRecord RunOf(int frames) => new()
    {
        GameVersion = SimulationVersion.GameVersion,
        SimulationHash = SimulationVersion.Hash.ToArray(),
        Seed = 1,
        RunNumber = 1,
        Profile = new RunProfile(0, 0, [], [], [], 0, 0, "English"),
        Clock = new GameTime().Capture(),
        FrameCount = frames,
        Outcome = new RunOutcome(12.5f, 0, 0, [], 1),
        Changes = { new RunFrameChange(0, GameContext.TicksPerSecond / 60, Array.Empty<InputChange>(), Array.Empty<AdvertAnswer>()) },
    };

    [Theory]
    [InlineData(216_001, ReplayVerdict.Plausible)]
    [InlineData(2_160_000, ReplayVerdict.Plausible)]
    [InlineData(2_160_001, ReplayVerdict.TooLong)]
    public void The_frame_budget_is_ten_hours_at_60_frames_a_second(int frames, ReplayVerdict verdict)
    {
        // The score of 12 goes with the distance of 12.5 in RunOf, which leaves the frame count as
        // the only difference between the cases.
        var check = ReplayVerifier.Inspect(RunOf(frames), 12, new ReplayLimits());
        Assert.True(verdict == check.Verdict, check.Detail);
    }
}
