/*
 * Drives the run scene with keys, clicks and pointer events and checks how the runner and the
 * screens answer: pause and resume, restart and home, loss of focus, the ability keys and the jump
 * on each device. Resuming closes the card at once, but the run goes on only after a countdown,
 * which Countdown.Through plays out. KeyDown and PointerDown only queue input for the next frame,
 * so tests using them run a frame before they assert.
 */
using DuskRunner.Engine.Input;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Interface;

public sealed class PauseAndInputTests : IDisposable
{
    private readonly RunFixture run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_pause_button_pauses_and_resume_goes_on()
    {
        run.Host.RunFrames(2);
        run.Host.Click("PauseButton");
        var player = run.Player();
        Assert.True(player.isPaused);
        Assert.Equal(0f, run.Context.Time.TimeScale);
        Assert.NotNull(run.Scene.Find("PausedOverlay"));

        run.Host.Click("ResumeButton");
        Assert.Null(run.Scene.Find("PausedOverlay"));
        Countdown.Through(run.Host, player);
    }

    [Fact]
    public void Restart_on_the_pause_card_starts_a_new_run_and_home_goes_to_the_title_at_normal_speed()
    {
        run.Host.RunFrames(2);
        var first = run.Player();
        run.Host.TapKey(Key.Escape);
        run.Host.Click("PauseRestartButton");
        // The new run is recognised by a Player object other than the one kept from before the
        // restart. While the scenes change there may be no Player to find, so the pattern accepts
        // null and goes on waiting.
        Assert.True(run.Host.RunUntil(() => run.Scene.Find("Player")?.GetComponent<Game.Run.Player>() is { } p && !ReferenceEquals(p, first), 10), "no new run");
        Assert.False(run.Player().isPaused);

        run.Host.RunFrames(2);
        run.Host.TapKey(Key.Escape);
        run.Host.Click("PauseHomeButton");
        Assert.True(run.Host.RunUntil(() => run.Scene.Name == Game.SceneNames.Menu, 10), "not on the title");
        // Home is chosen while the run is paused at time scale 0, so the way to the title has to
        // bring it back to 1.
        Assert.Equal(1f, run.Context.Time.TimeScale);
    }

    [Fact]
    public void Pausing_during_the_countdown_shows_the_card_again_and_the_run_stays_paused()
    {
        run.Host.RunFrames(2);
        run.Host.TapKey(Key.Escape);
        // The second Escape closes the card and starts the countdown. The third comes 60 frames
        // later, one second at 60 a second, while the countdown is still going. The 300 frames
        // after it show that the interrupted countdown does not resume the run later on.
        run.Host.TapKey(Key.Escape);
        run.Host.RunFrames(60);
        run.Host.TapKey(Key.Escape);
        Assert.NotNull(run.Scene.Find("PausedOverlay"));
        run.Host.RunFrames(5 * 60);
        Assert.True(run.Player().isPaused);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void Escape_and_P_toggle_the_pause(Key key)
    {
        run.Host.RunFrames(2);
        run.Host.TapKey(key);
        Assert.True(run.Player().isPaused);
        Assert.NotNull(run.Scene.Find("PausedOverlay"));
        run.Host.TapKey(key);
        Assert.Null(run.Scene.Find("PausedOverlay"));
        Countdown.Through(run.Host, run.Player());
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_run_and_a_second_loss_does_not_resume_it()
    {
        run.Host.RunFrames(2);
        run.Host.TapKey(Key.FocusLost);
        Assert.True(run.Player().isPaused);
        Assert.NotNull(run.Scene.Find("PausedOverlay"));

        // Unlike Escape and P, FocusLost is not a toggle: a repeat has to leave both the flag and
        // the overlay as they are.
        run.Host.TapKey(Key.FocusLost);
        Assert.True(run.Player().isPaused);
        Assert.NotNull(run.Scene.Find("PausedOverlay"));
    }

    [Fact]
    public void Losing_the_window_focus_over_the_results_shows_no_pause()
    {
        run.Host.RunFrames(2);
        run.Player().isDead = true;
        // One step lets the game react to isDead before the focus is lost, so the event meets a
        // run that is already over.
        run.Host.Step();
        run.Host.TapKey(Key.FocusLost);
        Assert.Null(run.Scene.Find("PausedOverlay"));
    }

    [Fact]
    public void The_pause_keys_do_nothing_over_the_results()
    {
        run.Host.RunFrames(2);
        run.Player().isDead = true;
        run.Host.Step();
        run.Host.TapKey(Key.Escape);
        Assert.Null(run.Scene.Find("PausedOverlay"));
    }

    [Theory]
    [InlineData(Key.E)]
    [InlineData(Key.LeftShift)]
    public void The_ability_key_presses_the_active_ability_button(Key key)
    {
        run.Host.RunFrames(2);
        var button = run.Ui().AbilityActive;
        // The test switches the button on itself and counts with a listener of its own, so one tap
        // of the key has to arrive as exactly one click.
        button.SetActive(true);
        int clicks = 0;
        button.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        run.Host.TapKey(key);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_touch_area_lies_behind_every_other_control()
    {
        run.Host.Step();
        var touch = run.Get<PointerArea>("TouchArea");
        // The area covers the whole 1920 by 1080 canvas and would take every pointer press if it
        // lay in front. At the centre of the pause button the button has to win, while at (960,
        // 600) the area itself is topmost.
        Assert.Equal(new System.Numerics.Vector2(1920, 1080), touch.Size);
        var pause = run.Get<Button>("PauseButton");
        Assert.Same(pause, run.Context.UI.TopmostAt(run.Scene, pause.Centre));
        Assert.Same(touch, run.Context.UI.TopmostAt(run.Scene, new System.Numerics.Vector2(960, 600)));
    }

    public enum Device { Space, Up, W, Pointer }

    /// <summary>
    /// At this point the touch area is the topmost control, as the test above asserts, so a press
    /// here means a jump and not a click on a button.
    /// </summary>
    private static readonly System.Numerics.Vector2 OpenScreen = new(960, 600);

    /// <summary>
    /// Only sends the input. The caller runs the frame that reads it, which lets a test put a press
    /// and its release before the same frame.
    /// </summary>
    private void Press(Device device)
    {
        if (device == Device.Pointer) run.Host.PointerDown(OpenScreen); else run.Host.KeyDown(KeyOf(device));
    }

    private void Release(Device device)
    {
        if (device == Device.Pointer) run.Host.PointerUp(OpenScreen); else run.Host.KeyUp(KeyOf(device));
    }

    /// <summary>
    /// The last arm stands for W. Pointer does not get this far, since Press and Release handle it
    /// before they ask for a key.
    /// </summary>
    private static Key KeyOf(Device device) => device switch { Device.Space => Key.Space, Device.Up => Key.Up, _ => Key.W };

    [Theory]
    [InlineData(Device.Space)]
    [InlineData(Device.Up)]
    [InlineData(Device.W)]
    [InlineData(Device.Pointer)]
    public void Every_jump_device_holds_the_jump_while_pressed_and_lets_go_on_release(Device device)
    {
        var player = run.Player();
        // A jump starts from the ground, so the runner first gets up to 240 frames to land.
        run.StepUntil(() => player.isGrounded, "landed", 240);
        Press(device);
        run.Host.Step();
        Assert.True(player.isHoldingJump);
        Release(device);
        run.Host.Step();
        Assert.False(player.isHoldingJump);
    }

    // Every device takes off in the frame it is pressed, also when it is let go again before that frame.
    [Theory]
    [InlineData(Device.Space, false)]
    [InlineData(Device.Up, false)]
    [InlineData(Device.W, false)]
    [InlineData(Device.Pointer, false)]
    [InlineData(Device.Space, true)]
    [InlineData(Device.Pointer, true)]
    public void A_press_rises_in_the_same_frame_on_every_device(Device device, bool releasedWithinTheFrame)
    {
        var player = run.Player();
        run.StepUntil(() => player.isGrounded, "landed", 240);
        // Lets the runner settle after the landing, so the height taken below is the one it stands
        // at and any rise comes from the jump.
        run.Host.RunFrames(3);
        Assert.True(player.isGrounded);
        float ground = player.Transform.Position.Y;

        Press(device);
        if (releasedWithinTheFrame) Release(device);
        // Passes exactly one fixed step as the elapsed time, so the press meets a single
        // simulation step. With two steps in the frame, a jump that started one step late would
        // still look like a rise in the same frame; the check of StepsLastFrame rules that out.
        run.Context.Frame(run.Context.Time.FixedDeltaTime);

        Assert.Equal(1, run.Context.StepsLastFrame);
        Assert.False(player.isGrounded);
        Assert.True(player.Transform.Position.Y > ground, $"still at {player.Transform.Position.Y} after the press frame");
        // A press that is let go before the frame still takes off but leaves no hold behind, while
        // a press kept down goes on holding.
        Assert.Equal(!releasedWithinTheFrame, player.isHoldingJump);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_clicks_a_button()
    {
        run.Host.RunFrames(2);
        var pause = run.Get<Button>("PauseButton");
        // Both events are waiting when the frame starts, so the click has to come from the events
        // themselves and not from the state of the pointer at the end of a frame.
        run.Host.PointerDown(pause.Centre);
        run.Host.PointerUp(pause.Centre);
        run.Host.Step();
        Assert.True(run.Player().isPaused);
    }

    [Fact]
    public void The_settings_button_opens_the_in_run_settings_as_a_pause_and_jumps_wait_for_it()
    {
        var player = run.Player();
        run.StepUntil(() => player.isGrounded, "landed", 240);
        run.Host.Click("SettingsButton");
        Assert.NotNull(run.Scene.Find("Settings"));
        Assert.True(player.isPaused);
        Assert.Equal(0f, run.Context.Time.TimeScale);
        // Space is a jump key, but with the settings open the press must not reach the runner. The
        // Escape that follows closes the settings and leads straight into the countdown, without
        // the pause card.
        run.Host.TapKey(Key.Space);
        Assert.False(player.isHoldingJump);
        run.Host.TapKey(Key.Escape);
        Assert.Null(run.Scene.Find("Settings"));
        Countdown.Through(run.Host, player);
        Assert.Null(run.Scene.Find("PausedOverlay"));
    }

    [Fact]
    public void The_settings_button_does_nothing_over_the_tier_up_offer()
    {
        run.Host.RunFrames(2);
        var player = run.Player();
        player.pause();
        player.Tier = 1;
        player.isTierUp = true;
        run.Host.Step();
        run.Ui().Stars.Clear();
        var settings = run.Scene.Find("SettingsButton")!.GetComponent<Button>()!;
        // Invoke calls the listeners directly and skips the search for the topmost control, so the
        // screen in front cannot be what stops the click. The handler itself has to refuse while
        // the offer is up.
        settings.OnClick.Invoke();
        run.Host.Step();
        Assert.Null(run.Scene.Find("Settings"));
    }
}
