using DuskRunner.Engine.Input;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Interface;

/// <summary>
/// Keyboard play of the run: Space, Up and W press and release the jump like the touch area; E and Left Shift
/// press the active-ability button. While a screen covers the run (pause, tier-up, continue, results) the keys
/// do not jump; arrows move the focus between that screen's buttons and Space or Enter presses the focused one.
/// </summary>
public sealed class RunInput : Behaviour
{
    /// <summary>Screens that cover the run (scene data).</summary>
    public List<GameObject> CoveringScreens = new();

    private Player player = null!;
    private UIController ui = null!;
    private bool jumpHeld;

    public override void Awake()
    {
        player = Find("Player")?.GetComponent<Player>() ?? throw new InvalidOperationException("the run scene has no runner");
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

    public override void Update()
    {
        var input = Context.Input;
        bool covered = IsCovered;
        Context.UI.KeyboardNavigation = covered;

        bool pressed = input.WasPressed(Key.Space) || input.WasPressed(Key.Up) || input.WasPressed(Key.W);
        bool released = input.WasReleased(Key.Space) || input.WasReleased(Key.Up) || input.WasReleased(Key.W);

        if (covered)
        {
            if (input.WasPressed(Key.Space) && Context.UI.Focused is Button { Interactable: true } focused) focused.OnClick.Invoke();
        }
        else if (pressed)
        {
            jumpHeld = true;
            player.ClickDown();
        }
        if (released && jumpHeld && !AnyJumpKeyHeld(input))
        {
            jumpHeld = false;
            player.ClickUp();
        }

        if (!covered && (input.WasPressed(Key.E) || input.WasPressed(Key.LeftShift)))
        {
            var active = ui.AbilityActive;
            if (active is { IsDestroyed: false, ActiveInHierarchy: true } && active.GetComponent<Button>() is { Interactable: true } button)
                button.OnClick.Invoke();
        }
    }

    // The focus keys belong to the menus again once the run scene is gone.
    public override void OnDestroy() => Context.UI.KeyboardNavigation = true;

    private static bool AnyJumpKeyHeld(InputState input) => input.IsHeld(Key.Space) || input.IsHeld(Key.Up) || input.IsHeld(Key.W);
}
