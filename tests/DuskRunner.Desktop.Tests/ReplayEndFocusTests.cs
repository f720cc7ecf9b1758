/*
 * Records one run with the desktop program, then replays it in this process through ReplayWatch
 * until it ends with the results present in the scene. The UI state is then inspected directly:
 * focus must not rest on a hidden control, and the focus ring must not be visible.
 */
using DuskRunner.Desktop.Tests.Support;
using DuskRunner.Engine.UI;
using DuskRunner.Game;
using DuskRunner.Game.Replay;
using DuskRunner.Game.Scenes;

namespace DuskRunner.Desktop.Tests;

/// <summary>A run the built-in player played to its results, watched to its end.</summary>
public sealed class ReplayEndFocusTests
{
    [Fact]
    public void At_a_replay_s_end_no_focus_ring_frames_the_hidden_results_buttons()
    {
        var folder = Directory.CreateTempSubdirectory("duskrunner-replay-end-").FullName;
        try
        {
            var played = DesktopExe.Run("--headless", "--autoplay", "--runs", "1", "--seed", "5", "--data-dir", folder, "--leaderboard", "off");
            Assert.Equal(0, played.ExitCode);
            Assert.True(ReplayFormat.TryRead(Path.Combine(folder, "replays", "run-000001.drr"), out var record, out var problem), problem);

            using var watch = new ReplayWatch(new RunReplayer(record!, ReplayHost.Instance));
            watch.ToggleFast();
            // The cap makes a replay that never ends fail at the Ended check below instead of
            // hanging the test.
            for (int shows = 0; shows < 200_000 && !watch.Ended; shows++) watch.Advance(1f / 60f);
            // One more second at 60 shows a second, so that a focus set shortly after the end is
            // caught too.
            for (int shows = 0; shows < 60; shows++) watch.Advance(1f / 60f);
            Assert.True(watch.Ended);
            Assert.False(watch.Diverged);
            Assert.NotNull(watch.Context.Scene.Find(ObjectNames.Results));

            var focused = watch.Context.UI.Focused;
            Assert.True(focused is null || focused.IsShown, $"the focus stays on the hidden '{focused?.GameObject.Name}'");
            var ring = watch.Context.Scene.Find("FocusRing")?.GetComponent<Image>();
            // A missing ring gives null, which does not match the pattern and passes like an
            // invisible one.
            Assert.False(ring is { Visible: true }, "the focus ring is still drawn");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
