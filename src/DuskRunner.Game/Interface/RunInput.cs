using DuskRunner.Engine.Input;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Interface;

/// <summary>
/// Keyboard play of the run: Space, Up and W press and release the jump like the touch area; E and Left Shift
/// press the active-ability button. While a screen covers the run (pause, tier-up, continue, results) the keys
/// do not jump; the screen's default control has the focus (<see cref="CoverFocus"/>), arrows move it and Space or
/// Enter presses the focused one once the screen has been up for a moment.
/// The keys are taken at the start of the frame, with the pointer, so a key takes off on the frame it is pressed.
/// </summary>
public sealed class RunInput : Behaviour, IInputHandler
{
    /// <summary>Screens that cover the run (scene data).</summary>
    public List<GameObject> CoveringScreens = new();

    private Player player = null!;
    private UIController ui = null!;
    private bool jumpHeld;

    public override void Awake()
    {
        player = Require<Player>(ObjectNames.Player);
        ui = GameObject.GetComponent<UIController>() ?? throw new InvalidOperationException("RunInput belongs on the interface controller's canvas");
    }

    /// <summary>A screen covers the run.</summary>
    public bool IsCovered
    {
        get
        {
            for (int i = 0; i < CoveringScreens.Count; i++)
                if (CoveringScreens[i] is { IsDestroyed: false, ActiveInHierarchy: true }) return true;
            return false;
        }
    }

    public void OnInput(InputState input)
    {
        bool covered = IsCovered;
        Context.UI.KeyboardNavigation = covered;
        if (covered)
        {
            // Not while presses are held back after the screen opened; and the gamepad's A, which also reads as
            // Space, has pressed the focus already through the interface.
            if (input.WasPressed(Key.Space) && !Context.UI.PressesGuarded && !input.WasPressed(Key.GamepadA) && !input.WasPressed(Key.Enter)
                && Context.UI.Focused is Button { Interactable: true } focused)
                focused.OnClick.Invoke();
        }
        // Downs and ups in the order they came: a tap within one frame still takes off.
        var events = input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.IsPointer || !IsJumpKey(e.Key)) continue;
            if (e.Kind == InputEventKind.KeyDown)
            {
                if (covered) continue;
                jumpHeld = true;
                player.ClickDown();
            }
            else if (jumpHeld && !AnyJumpKeyHeldBesides(input, e.Key, events, i))
            {
                jumpHeld = false;
                player.ClickUp();
            }
        }

        if (!covered && (input.WasPressed(Key.E) || input.WasPressed(Key.LeftShift)))
        {
            var active = ui.AbilityActive;
            if (active is { IsDestroyed: false, ActiveInHierarchy: true } && active.GetComponent<Button>() is { Interactable: true } button)
                button.OnClick.Invoke();
        }
    }

    // A screen shown during this frame takes the arrows from the next frame's first key on.
    public override void Update() => Context.UI.KeyboardNavigation = IsCovered;

    // The focus keys belong to the menus again once the run scene is gone.
    public override void OnDestroy() => Context.UI.KeyboardNavigation = true;

    private static bool IsJumpKey(Key key) => key is Key.Space or Key.Up or Key.W;

    // Another jump key still down after event <paramref name="at"/> keeps the jump held (its own later events say).
    private static bool AnyJumpKeyHeldBesides(InputState input, Key released, IReadOnlyList<InputEvent> events, int at)
    {
        Span<Key> keys = [Key.Space, Key.Up, Key.W];
        foreach (var k in keys)
        {
            if (k == released) continue;
            bool down = input.IsHeld(k);
            // Replay this key's later events backwards to learn whether it was down at event 'at'.
            for (int j = events.Count - 1; j > at; j--)
                if (!events[j].IsPointer && events[j].Key == k) down = events[j].Kind == InputEventKind.KeyUp;
            if (down) return true;
        }
        return false;
    }
}
