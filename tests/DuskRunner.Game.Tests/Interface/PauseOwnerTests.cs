/*
 * Checks the tie between isPaused and the time scale in two ways. One test pauses and resumes a
 * running scene by three different routes and compares the two values along the way. The other
 * reads the game's source files and looks for assignments outside Run/Player.cs. The class is
 * partial because the regex source generator supplies the body of TimeWrite.
 */
using System.Text.RegularExpressions;
using DuskRunner.Engine.Input;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Tests.Replay;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Interface;

/// <summary>
/// The runner owns the pause: whichever screen stops the run and whichever control resumes it, the pause flag and
/// the time scale change together, and no other code writes them. (The tier-up pause and its resume are checked
/// with the offer, in <see cref="TierUpOfferTests"/>.)
/// </summary>
public sealed partial class PauseOwnerTests : IDisposable
{
    private readonly RunFixture run = new();

    public void Dispose() => run.Dispose();

    public enum Way
    {
        PauseKey,
        Settings,
        ContinueOfferDeclined,
    }

    [Theory]
    [InlineData(Way.PauseKey)]
    [InlineData(Way.Settings)]
    [InlineData(Way.ContinueOfferDeclined)]
    public void The_pause_flag_and_the_time_scale_stop_and_resume_together(Way way)
    {
        var player = run.Player();
        var time = run.Context.Time;
        // The rule under test: the flag is set exactly when the time scale is 0. If only one of
        // the two changes, this turns false.
        bool InStep() => player.isPaused == (time.TimeScale == 0);
        run.Host.RunFrames(3);

        switch (way)
        {
            case Way.PauseKey: run.Host.TapKey(Key.Escape); break;
            case Way.Settings: run.Host.Click(ObjectNames.SettingsButton); break;
            case Way.ContinueOfferDeclined:
                run.GoLive();
                // Immunity is cleared and the health set to 1 so that a single LoseHealth takes
                // the last of it and brings up the offer to continue.
                player.isImmune = false;
                player.Health = 1;
                player.LoseHealth();
                break;
        }
        run.StepUntil(() => player.isPaused, $"{way} did not pause the run", 30);
        for (int i = 0; i < 30; i++)
        {
            Assert.True(InStep(), $"{way}: paused {player.isPaused} at time scale {time.TimeScale}");
            run.Host.Step();
        }
        Assert.Equal(0f, time.TimeScale);

        switch (way)
        {
            case Way.PauseKey: run.Host.TapKey(Key.Escape); break;
            case Way.Settings: run.Host.Click("OkayButton"); break;
            case Way.ContinueOfferDeclined: run.Host.Click("No Button"); break;
        }
        // Allows 30 frames for the control to act and, on top of that, the whole resume countdown
        // at 60 frames a second.
        run.StepUntil(() => !player.isPaused, $"{way} did not resume the run", 30 + ResumeCountdown.Seconds * 60);
        Assert.Equal(1f, time.TimeScale);
        run.Host.RunFrames(5);
        Assert.True(InStep());
    }

    /// <summary>
    /// Matches one of the three names followed by an assignment: "isPaused = true" and "TimeScale
    /// -= 1" match, while "isPaused == true" does not, because the character after the first equals
    /// sign is another one.
    /// </summary>
    [GeneratedRegex(@"\b(TimeScale|FixedDeltaTime|isPaused)\s*(=[^=]|\+=|-=)")]
    private static partial Regex TimeWrite();

    [Fact]
    public void Only_the_runner_writes_the_pause_flag_the_time_scale_and_the_step_length()
    {
        string src = Path.Combine(DeterminismTests.RepositoryRoot(), "src", "DuskRunner.Game");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Build output is skipped, and so is Player.cs, the one source file in which these
            // writes belong.
            if (file.Contains("/obj/") || file.Contains("/bin/") || file.EndsWith("/Run/Player.cs")) continue;
            var lines = File.ReadAllLines(file);
            // Each hit keeps its relative path and its line counted from 1, so the failure message
            // leads straight to the place.
            for (int i = 0; i < lines.Length; i++)
                if (TimeWrite().IsMatch(lines[i])) found.Add($"{Path.GetRelativePath(src, file)}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.True(found.Count == 0, "go through Player.pause/unpause/SlowTime/RecoverTime instead:\n" + string.Join('\n', found));
    }
}
