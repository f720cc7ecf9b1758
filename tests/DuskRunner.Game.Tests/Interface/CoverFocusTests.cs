/*
 * Opens each of the five screens over a running game, presses keys, the gamepad or the pointer,
 * and reads from the game itself whether the default control acted. Open comes first in each test,
 * after any key that is to be held already, because it stores the scene and ability count that
 * DefaultWasPressed compares against. ScreenName and DefaultControl tie each enum value to the
 * object names looked up, so a new screen needs a case in both, in Open and in DefaultWasPressed.
 * Timing is counted in frames from the screen's first one.
 */
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Interface;

/// <summary>
/// The screens over the run give their default control the focus from the frame they open; a key or gamepad press
/// presses it only once the screen has been up for its guard, so a jump key held or mashed from the run never
/// chooses by surprise.
/// </summary>
public sealed class CoverFocusTests : IDisposable
{
    private readonly RunFixture run = new();
    /// <summary>
    /// Retry loads a scene with the same name as the one left, so only comparing references shows
    /// that a new run began.
    /// </summary>
    private Scene? openedIn;
    private int abilitiesBefore;

    public void Dispose() => run.Dispose();

    public enum Screen { Pause, Settings, TierUp, Continue, Results }

    /// <summary>How a player presses: a key, or the gamepad's A, which the desktop reads as both A and Space.</summary>
    public enum Press { Space, Enter, GamepadA }

    /// <summary>
    /// Rounded up so that waiting this many frames covers the whole guard: 0.51 seconds would be
    /// 30.6 frames and count as 31.
    /// </summary>
    private static readonly int GuardFrames = (int)MathF.Ceiling(CoverFocus.PressGuardSeconds * 60f);

    private static string ScreenName(Screen screen) => screen switch
    {
        Screen.Pause => "PausedOverlay",
        Screen.Settings => "Settings",
        Screen.TierUp => "TierUpScreen",
        Screen.Continue => "AdvertScreen",
        _ => "Results",
    };

    private static string DefaultControl(Screen screen) => screen switch
    {
        Screen.Pause => "ResumeButton",
        Screen.Settings => "OkayButton",
        Screen.TierUp => "Choose 1 Button",
        Screen.Continue => "Yes Button",
        _ => "RetryButton",
    };

    /// <summary>Plays into the run and opens the screen the way the game does; the last frame stepped is its first.</summary>
    private void Open(Screen screen)
    {
        // The offer to continue is not made in test mode, so that screen needs a live run; a few
        // plain frames do for the others.
        if (screen == Screen.Continue) run.GoLive();
        else run.Host.RunFrames(3);
        var player = run.Player();
        // Nothing may hold the focus during the run, or a later focus check could pass without the
        // screen having set it.
        Assert.Null(run.Context.UI.Focused);
        openedIn = run.Scene;
        abilitiesBefore = player.ActiveAbilities.Count;
        switch (screen)
        {
            case Screen.Pause:
                run.Host.KeyDown(Key.P);
                run.Host.Step();
                run.Host.KeyUp(Key.P);
                break;
            case Screen.Settings:
                var at = run.Object("SettingsButton").GetComponent<UIElement>()!.Centre;
                run.Host.PointerDown(at);
                run.Host.Step();
                // The button acts on release, not on press, so the frame after PointerUp is the
                // screen's first.
                Assert.Null(run.Scene.Find("Settings"));
                run.Host.PointerUp(at);
                run.Host.Step();
                break;
            // A vanished screen is not enough: the resume countdown must also be under way, which
            // shows that it was closed by its button.
            case Screen.TierUp:
                // Sets the state of a level change directly. This pause belongs to the test, so a
                // test that goes on after the choice has to call unpause itself.
                player.pause();
                player.Tier = 1;
                player.isTierUp = true;
                // Exactly one more ability, so a press that chose twice would fail as well.
                run.Host.Step();
                break;
            case Screen.Continue:
                player.isImmune = false;
                player.Health = 1;
                player.LoseHealth();
                run.Host.Step();
                break;
            default:
                player.distance = 40;
                player.isDead = true;
                run.Host.Step();
                break;
        }
        Assert.NotNull(run.Scene.Find(ScreenName(screen)));
    }

    /// <summary>What the default control does when pressed, seen from the game.</summary>
    private bool DefaultWasPressed(Screen screen) => screen switch
    {
        Screen.Pause => run.Scene.Find("PausedOverlay") is null && Countdown.Resuming(run.Host, run.Player()),
        Screen.Settings => run.Scene.Find("Settings") is null && Countdown.Resuming(run.Host, run.Player()),
        Screen.TierUp => !run.Player().isTierUp && run.Player().ActiveAbilities.Count == abilitiesBefore + 1,
        Screen.Continue => run.Ads().Shown.SequenceEqual(["Rewarded_Android"]),
        _ => !ReferenceEquals(openedIn, run.Scene) && run.Scene.Name == SceneNames.Run,
    };

    /// <summary>
    /// One frame down and one frame up, two in all. Every key is released whichever was pressed, so
    /// nothing stays held for the next step of a test.
    /// </summary>
    private void Tap(Press press)
    {
        if (press == Press.Enter) run.Host.KeyDown(Key.Enter);
        else run.Host.KeyDown(Key.Space);
        if (press == Press.GamepadA) run.Host.KeyDown(Key.GamepadA);
        run.Host.Step();
        run.Host.KeyUp(Key.Enter);
        run.Host.KeyUp(Key.Space);
        run.Host.KeyUp(Key.GamepadA);
        run.Host.Step();
    }

    private void AssertFocusOn(string name)
    {
        var focused = run.Context.UI.Focused;
        Assert.NotNull(focused);
        Assert.Equal(name, focused!.GameObject.Name);
        var ring = run.Object("FocusRing");
        Assert.True(ring.GetComponent<Image>()!.Visible);
        // The ring is a separate object, so its place is checked against the control's centre, to
        // one decimal.
        Assert.Equal(focused.Centre.X, ring.Transform.Position.X, 1);
        Assert.Equal(focused.Centre.Y, ring.Transform.Position.Y, 1);
    }

    public static TheoryData<Screen> Screens => new(Enum.GetValues<Screen>());

    /// <summary>
    /// Pairs five screens with three presses, 15 cases, and picks up new enum values by itself.
    /// </summary>
    public static TheoryData<Screen, Press> ScreensAndPresses()
    {
        var data = new TheoryData<Screen, Press>();
        foreach (var s in Enum.GetValues<Screen>())
            foreach (var p in Enum.GetValues<Press>()) data.Add(s, p);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_default_control_has_the_focus_and_its_ring_from_the_screens_first_frame(Screen screen)
    {
        Open(screen);
        AssertFocusOn(DefaultControl(screen));
    }

    [Theory]
    [MemberData(nameof(ScreensAndPresses))]
    public void A_press_within_the_guard_does_nothing(Screen screen, Press press)
    {
        Open(screen);
        run.Host.RunFrames(GuardFrames / 2);
        Tap(press);
        // Waits out the rest of the guard after the early tap, to show that the press is dropped
        // and not saved up until the guard ends.
        run.Host.RunFrames(GuardFrames);
        Assert.False(DefaultWasPressed(screen));
        Assert.NotNull(run.Scene.Find(ScreenName(screen)));
        AssertFocusOn(DefaultControl(screen));
    }

    [Theory]
    [MemberData(nameof(ScreensAndPresses))]
    public void A_key_held_down_from_before_the_screen_opened_does_nothing(Screen screen, Press press)
    {
        run.Host.RunFrames(2);
        // The key goes down before the screen opens and is never released, so even three guard
        // lengths later it must not count as a new press.
        if (press == Press.Enter) run.Host.KeyDown(Key.Enter);
        else run.Host.KeyDown(Key.Space);
        if (press == Press.GamepadA) run.Host.KeyDown(Key.GamepadA);
        Open(screen);
        run.Host.RunFrames(GuardFrames * 3);
        Assert.False(DefaultWasPressed(screen));
        AssertFocusOn(DefaultControl(screen));
    }

    [Theory]
    [MemberData(nameof(ScreensAndPresses))]
    public void After_the_guard_a_press_presses_the_focused_control_once(Screen screen, Press press)
    {
        Open(screen);
        run.Host.RunFrames(GuardFrames);
        Tap(press);
        Assert.True(DefaultWasPressed(screen));
    }

    /// <summary>
    /// Pause with Down expects the focus to stay on ResumeButton, the control it started on.
    /// </summary>
    [Theory]
    [InlineData(Screen.Settings, Key.Right, "MenuButton")]
    [InlineData(Screen.TierUp, Key.Right, "Choose 2 Button")]
    [InlineData(Screen.TierUp, Key.GamepadRight, "Choose 2 Button")]
    [InlineData(Screen.Continue, Key.Left, "No Button")]
    [InlineData(Screen.Results, Key.Left, "QuitButton")]
    [InlineData(Screen.Pause, Key.Down, "ResumeButton")]
    public void The_arrows_move_the_focus_at_once(Screen screen, Key arrow, string focused)
    {
        Open(screen);
        // No wait here: the guard holds back presses, not moves of the focus.
        run.Host.TapKey(arrow);
        AssertFocusOn(focused);
    }

    [Fact]
    public void The_moved_focus_is_what_a_press_after_the_guard_chooses()
    {
        Open(Screen.Results);
        run.Host.TapKey(Key.Left);
        run.Host.RunFrames(GuardFrames);
        // Enter acts on the control reached by the arrow, QuitButton, so the menu opens and not a
        // new run.
        Tap(Press.Enter);
        Assert.Equal(SceneNames.Menu, run.Scene.Name);
    }

    [Theory]
    [InlineData(Screen.Pause)]
    [InlineData(Screen.Settings)]
    [InlineData(Screen.TierUp)]
    public void When_the_screen_closes_the_focus_goes_and_the_jump_key_jumps_again(Screen screen)
    {
        Open(screen);
        run.Host.RunFrames(GuardFrames);
        Tap(Press.Enter);
        Assert.True(DefaultWasPressed(screen));
        // Undoes the pause that Open made for this screen; the other two resume through their
        // countdown.
        if (screen == Screen.TierUp) run.Player().unpause();
        run.Host.Step();
        Assert.Null(run.Context.UI.Focused);
        Assert.False(run.Object("FocusRing").GetComponent<Image>()!.Visible);

        var player = run.Player();
        // Jumping needs a grounded, unpaused runner. The limit allows 240 frames for landing plus
        // the countdown, so a countdown of 3 seconds would give 420.
        run.StepUntil(() => player.isGrounded && !player.isPaused, "landed and counted down", 240 + ResumeCountdown.Seconds * 60);
        run.Host.KeyDown(Key.Space);
        run.Host.Step();
        Assert.True(player.isHoldingJump);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_click_presses_a_control_from_the_first_frame(Screen screen)
    {
        Open(screen);
        // The pointer is not held back by the guard, so no frames are waited.
        run.Host.Click(DefaultControl(screen));
        Assert.True(DefaultWasPressed(screen));
    }
}
