namespace DuskRunner.Engine.Input;

/// <summary>An action began (<see cref="Down"/>) or ended, in the order it happened within a frame.</summary>
public readonly record struct ActionEvent(GameAction Action, bool Down);
