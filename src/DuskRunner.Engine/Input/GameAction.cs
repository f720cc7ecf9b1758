namespace DuskRunner.Engine.Input;

/// <summary>
/// What the player means by a press, whatever the device: the game and its menus read these, never the keys
/// themselves (typing in a text field aside). <see cref="ActionBindings"/> says which keys and buttons mean what.
/// The numbers are kept in replay files: new actions go at the end.
/// </summary>
public enum GameAction
{
    None,
    Jump,
    Pause,
    Ability,
    MenuUp,
    MenuDown,
    MenuLeft,
    MenuRight,
    Confirm,
    Back,
    ReplayPause,
    ReplayFaster,
    ReplayLeave,
    ReplayWatchAgain,
    Fullscreen,
    Count,
}
