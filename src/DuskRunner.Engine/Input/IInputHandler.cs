namespace DuskRunner.Engine.Input;

/// <summary>
/// A behaviour that takes the frame's input at its start, in the same phase as the pointer's control events and
/// before the physics steps, so a key acts on the frame it is pressed just as a click does.
/// </summary>
public interface IInputHandler
{
    /// <summary>Called once per frame for an active, started behaviour, with this frame's events in order.</summary>
    void OnInput(InputState input);
}
