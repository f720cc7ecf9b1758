using DuskRunner.Engine.Hosting;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Tests.Support;

/// <summary>The 3-2-1 before a paused run goes on, stepped through as the game plays it.</summary>
public static class Countdown
{
    /// <summary>Whether the run has resumed or is counting down to it.</summary>
    public static bool Resuming(HeadlessHost host, Player player) =>
        !player.isPaused || ResumeCountdown.In(host.Context.Scene) is { IsCounting: true };

    /// <summary>Checks the run waits, paused, through the count, and that it goes on right after.</summary>
    public static void Through(HeadlessHost host, Player player)
    {
        var countdown = ResumeCountdown.In(host.Context.Scene);
        Assert.NotNull(countdown);
        Assert.True(countdown.IsCounting, "no countdown before the run goes on");
        Assert.True(player.isPaused);
        Assert.Equal(0f, host.Context.Time.TimeScale);
        host.RunFrames(ResumeCountdown.Seconds * 60 - 2);
        Assert.True(player.isPaused, "the run went on before the countdown ended");
        Assert.True(host.RunUntil(() => !player.isPaused, 4), "the run did not go on after the countdown");
        Assert.False(countdown.IsCounting);
        Assert.Equal(1f, host.Context.Time.TimeScale);
    }
}
