/*
 * Checks the host that runs a game without a window: tapping keys, running until a condition
 * holds, stopping on quit and clicking objects. KeyWatcher sits in the scene as the observer; its
 * Update counts frames and notes the state of the space key with the frame number. The last test
 * runs two games in one process to show that they share no state.
 */
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private sealed class KeyWatcher : Behaviour
    {
        public readonly List<string> Seen = new();
        public int Frames;
        /// <summary>
        /// Frames is raised before it is compared and so starts at 1, which means -1 never quits.
        /// </summary>
        public int QuitAt = -1;

        public override void Update()
        {
            Frames++;
            var input = Context.Input;
            // The three checks are separate and not exclusive, so a frame can note both a press
            // and a hold, in this order.
            if (input.WasPressed(Key.Space)) Seen.Add($"pressed {Frames}");
            if (input.IsHeld(Key.Space)) Seen.Add($"held {Frames}");
            if (input.WasReleased(Key.Space)) Seen.Add($"released {Frames}");
            if (Frames == QuitAt) Context.Quit();
        }
    }

    private KeyWatcher MakeWatcher() => game.StartEmpty().CreateObject("watcher").AddComponent<KeyWatcher>();

    [Fact]
    public void A_tapped_key_is_pressed_and_held_in_one_frame_and_released_in_the_next()
    {
        var watcher = MakeWatcher();

        game.Host.TapKey(Key.Space);
        // Two updates are seen although Step is called once: TapKey runs the frame with the press
        // itself, and this step brings the release.
        game.Step();

        Assert.Equal(new[] { "pressed 1", "held 1", "released 2" }, watcher.Seen);
    }

    [Fact]
    public void Run_until_stops_as_soon_as_the_condition_holds_and_says_whether_it_did()
    {
        var watcher = MakeWatcher();

        Assert.True(game.Host.RunUntil(() => watcher.Frames >= 7, 100));
        Assert.Equal(7, watcher.Frames);
        // A condition that never holds uses up all 5 frames, so the count goes from 7 to 12.
        Assert.False(game.Host.RunUntil(() => false, 5));
        Assert.Equal(12, watcher.Frames);
    }

    [Fact]
    public void Running_frames_ends_early_when_the_game_asks_to_quit()
    {
        var watcher = MakeWatcher();
        watcher.QuitAt = 4;

        // The quit request comes from the watcher's Update in frame 4, and the other 96 frames
        // must not run.
        game.Host.RunFrames(100);

        Assert.True(game.Context.QuitRequested);
        Assert.Equal(4, watcher.Frames);
    }

    [Fact]
    public void Clicking_an_object_that_is_not_there_or_is_no_control_is_refused()
    {
        var scene = game.StartEmpty();
        var plain = scene.CreateObject("plain");

        Assert.Throws<ArgumentException>(() => game.Host.Click("missing"));
        Assert.Throws<ArgumentException>(() => game.Host.Click(plain));
    }

    [Fact]
    public void Two_games_run_side_by_side_without_sharing_time_random_or_scenes()
    {
        // The draws compared below are equal only if both games start from the same seed, so 1234
        // must match the seed TestGame uses by default.
        using var other = new TestGame(seed: 1234);
        game.StartEmpty().CreateObject("mine");
        other.StartEmpty();
        game.Context.Time.TimeScale = 0.5f;

        // Different frame counts make shared state visible: a common clock would not read 30 and
        // 10, and a common random generator would give the second draw another value.
        game.Step(30);
        other.Step(10);
        float a = game.Context.Random.Range(0f, 1f);
        float b = other.Context.Random.Range(0f, 1f);

        Assert.Equal(30, game.Context.Time.FrameCount);
        Assert.Equal(10, other.Context.Time.FrameCount);
        Assert.Equal(1f, other.Context.Time.TimeScale);
        Assert.Equal(a, b);
        Assert.Null(other.Scene.Find("mine"));
    }
}
