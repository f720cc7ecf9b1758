using System.Numerics;

namespace DuskRunner.Engine.Input;

/// <summary>
/// One change the player made to the input: the pointer moved, went down or up (at <see cref="Position"/>), a key
/// went down or up, a character was typed, or an action began or ended (what the keys meant, as the game took it). Replaying the events of a frame in order rebuilds its input exactly.
/// </summary>
public readonly record struct InputChange(InputChangeKind Kind, Vector2 Position = default, Key Key = default, char Character = default, GameAction Action = default)
{
    public static InputChange Move(Vector2 at) => new(InputChangeKind.PointerMove, at);
    public static InputChange Down(Vector2 at) => new(InputChangeKind.PointerDown, at);
    public static InputChange Up(Vector2 at) => new(InputChangeKind.PointerUp, at);
    public static InputChange Press(Key key) => new(InputChangeKind.KeyDown, Key: key);
    public static InputChange Release(Key key) => new(InputChangeKind.KeyUp, Key: key);
    public static InputChange Typed(char c) => new(InputChangeKind.Type, Character: c);
    public static InputChange Begin(GameAction action) => new(InputChangeKind.ActionDown, Action: action);
    public static InputChange End(GameAction action) => new(InputChangeKind.ActionUp, Action: action);
}
