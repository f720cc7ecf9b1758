/*
 * Checks a Button from pointer and key input through to its OnClick listeners, and how its tint
 * shows its state. The constructor places one button on a canvas, and the tests drive it through
 * the headless host while listeners write to a shared log, so the log shows both which listeners
 * ran and in what order. Two kinds of listener are told apart: persistent ones, which belong to
 * the scene, and ones added by code. The last tests cover the UI's guard, which holds back key
 * presses until a given unscaled time.
 */
using System.Numerics;
using DuskRunner.Engine.Input;
using DuskRunner.Engine.Tests.Support;
using DuskRunner.Engine.UI;

namespace DuskRunner.Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly Button button;
    private readonly CallLog log = new();

    public ButtonTests()
    {
        var scene = game.StartEmpty();
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = scene.CreateObject("PlayButton", canvas.Transform);
        // Centred here, the 300 by 100 button spans x 810 to 1110 and y 490 to 590; the pointer
        // positions used below rely on that.
        obj.Transform.LocalPosition = new Vector3(960, 540, 0);
        button = obj.AddComponent<Button>();
        button.Size = new Vector2(300, 100);
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_press_and_release_over_the_button_calls_every_listener_in_order()
    {
        button.OnClick.AddPersistentListener(() => log.Add("scene binding"));
        button.OnClick.AddListener(() => log.Add("first"));
        button.OnClick.AddListener(() => log.Add("second"));

        game.Host.Click("PlayButton");

        Assert.Equal(new[] { "scene binding", "first", "second" }, log.Calls);
    }

    [Fact]
    public void Removing_all_listeners_drops_those_added_by_code_and_keeps_the_scene_s_own()
    {
        button.OnClick.AddPersistentListener(() => log.Add("scene binding"));
        button.OnClick.AddListener(() => log.Add("runtime"));
        button.OnClick.RemoveAllListeners();
        // Added after the removal, to show that the event still accepts listeners.
        button.OnClick.AddListener(() => log.Add("new"));

        game.Host.Click(button.GameObject);

        Assert.Equal(new[] { "scene binding", "new" }, log.Calls);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_and_looks_disabled()
    {
        button.OnClick.AddListener(() => log.Add("click"));
        button.Interactable = false;

        game.Host.Click(button.GameObject);
        Assert.Empty(log.Calls);
        Assert.Equal(button.DisabledTint, button.CurrentTint);

        button.Interactable = true;
        game.Host.Click(button.GameObject);
        Assert.Equal(new[] { "click" }, log.Calls);
    }

    [Fact]
    public void Releasing_off_the_button_is_no_click_and_hover_and_press_change_its_look()
    {
        button.OnClick.AddListener(() => log.Add("click"));
        game.Context.Input.MovePointer(new Vector2(960, 540));
        game.Step();
        Assert.True(button.IsHovered);
        Assert.Equal(button.HoverTint, button.CurrentTint);

        // Pointer calls only queue input; the tint is read after the Step that handles it.
        game.Host.PointerDown(new Vector2(960, 540));
        game.Step();
        Assert.Equal(button.PressedTint, button.CurrentTint);
        // Released far outside the button, so the press must end without a click and the hover
        // must end with it.
        game.Host.PointerUp(new Vector2(100, 100));
        game.Step();

        Assert.Empty(log.Calls);
        Assert.False(button.IsHovered);
        Assert.Equal(button.NormalTint, button.CurrentTint);
    }

    [Fact]
    public void A_copied_button_keeps_the_scene_s_bindings_but_not_listeners_added_by_code()
    {
        button.OnClick.AddPersistentListener(() => log.Add("scene binding"));
        button.OnClick.AddListener(() => log.Add("runtime"));
        var copy = game.Scene.Instantiate(button.GameObject, button.Transform.Parent!);
        // Moves the copy to y 850 to 950, clear of the original, so the click can only land on the
        // copy. The original would also have logged "runtime".
        copy.Transform.LocalPosition = new Vector3(960, 900, 0);

        game.Host.Click(copy);

        Assert.Equal(new[] { "scene binding" }, log.Calls);
    }
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.GamepadA)]
    public void Guarded_presses_wait_for_the_real_time_given_while_clicks_work_at_once(Key key)
    {
        button.OnClick.AddListener(() => log.Add("click"));
        var ui = game.Context.UI;
        game.Step();
        // Key presses go to the focused control, so without focus the taps would prove nothing
        // about the guard.
        ui.SetFocus(button);
        // Real time: the guard runs on while the game is paused.
        game.Context.Time.TimeScale = 0;
        // A quarter second is 15 frames. The steps below make up only 9 of them and the host's
        // taps and click use the rest, so changing any of these calls shifts the checks around the
        // guard's end.
        ui.GuardPresses(game.Context.Time.UnscaledTime + 0.25f);

        game.Host.TapKey(key);
        Assert.Empty(log.Calls);
        game.Host.Click(button.GameObject);
        Assert.Equal(["click"], log.Calls);

        game.Step(8);
        Assert.True(ui.PressesGuarded);
        game.Host.TapKey(key);
        Assert.Equal(["click"], log.Calls);
        game.Step(1);
        Assert.False(ui.PressesGuarded);
        game.Host.TapKey(key);
        Assert.Equal(["click", "click"], log.Calls);
        Assert.Same(button, ui.Focused);
    }

    [Fact]
    public void A_scene_load_ends_a_guard()
    {
        var ui = game.Context.UI;
        // Sixty seconds cannot run out in the few frames here, so only the scene load can end the
        // guard.
        ui.GuardPresses(game.Context.Time.UnscaledTime + 60f);
        game.Step();
        Assert.True(ui.PressesGuarded);
        game.Context.Scenes.LoadImmediately(TestGame.SceneName);
        game.Step();
        Assert.False(ui.PressesGuarded);
    }
}
