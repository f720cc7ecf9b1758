using DuskRunner.Engine.Input;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Interface;

/// <summary>
/// The run's actions: the jump (its keys, its gamepad button and the touch area alike) presses and releases the
/// runner's jump, the ability action presses the active-ability button. While a screen covers the run (pause,
/// tier-up, continue, results) the jump does not take off; the screen's default control has the focus
/// (<see cref="CoverFocus"/>), the menu moves move it and the jump or confirm presses the focused one once the screen
/// has been up for a moment. The actions are taken at the start of the frame, with the pointer, so a key takes off
/// on the frame it is pressed.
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
            // Not while presses are held back after the screen opened; a press that also confirmed or moved the
            // focus through the interface (the gamepad's A, the Up key) has done its part there.
            if (input.WasPressed(GameAction.Jump) && !Context.UI.PressesGuarded && !input.WasPressed(GameAction.Confirm) && !MovedFocus(input)
                && Context.UI.Focused is Button { Interactable: true } focused)
                focused.OnClick.Invoke();
        }
        // Beginnings and ends in the order they came: a tap within one frame still takes off. The jump ends only
        // when the last key, button or touch holding it lets go.
        var events = input.ActionEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Action != GameAction.Jump) continue;
            if (e.Down)
            {
                if (covered) continue;
                jumpHeld = true;
                player.ClickDown();
            }
            else if (jumpHeld)
            {
                jumpHeld = false;
                player.ClickUp();
            }
        }

        if (!covered && input.WasPressed(GameAction.Ability))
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

    private static bool MovedFocus(InputState input) =>
        input.WasPressed(GameAction.MenuUp) || input.WasPressed(GameAction.MenuDown)
        || input.WasPressed(GameAction.MenuLeft) || input.WasPressed(GameAction.MenuRight);
}
