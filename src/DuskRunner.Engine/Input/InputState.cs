using System.Numerics;

namespace DuskRunner.Engine.Input;

/// <summary>
/// What the player did this frame, fed by the desktop backend or by a headless script: the pointer in reference
/// pixels, key presses and releases, typed characters. Every press and release is also kept as an event in the
/// order it came (<see cref="Events"/>), so a press and release within one frame both count, for keys and the
/// pointer alike. Per-frame edges and events clear at the end of each frame.
/// <para>
/// Keys also go through <see cref="Bindings"/> as they come: an action begins when the first of its keys goes down
/// and ends when the last one is let go; the run's touch area holds the jump through <see cref="HoldByPointer"/>,
/// and a script (the built-in player, a replay) through <see cref="ActionDown"/>. An action is held while any of
/// these holds it. The game reads actions; the recorder keeps their beginnings and ends, so a run replays the same
/// whichever keys meant them.
/// </para>
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];
    private readonly List<char> typed = new();
    private readonly List<InputEvent> events = new();
    private readonly List<InputChange> changes = new();

    private const int ActionCount = (int)GameAction.Count;
    private ActionBindings bindings = ActionBindings.Defaults;
    private readonly int[] keysHolding = new int[ActionCount];
    private readonly bool[] scriptHolding = new bool[ActionCount];
    private readonly bool[] pointerHolding = new bool[ActionCount];
    // Held by the keys or a script: what a recording keeps.
    private readonly bool[] recordedHeld = new bool[ActionCount];
    private readonly bool[] actionHeld = new bool[ActionCount];
    private readonly bool[] actionPressed = new bool[ActionCount];
    private readonly bool[] actionReleased = new bool[ActionCount];
    private readonly List<ActionEvent> actionEvents = new();

    /// <summary>
    /// What the keys mean. Set a new table to rebind: actions whose keys are held now begin or end as the new table
    /// says, in this frame.
    /// </summary>
    public ActionBindings Bindings
    {
        get => bindings;
        set
        {
            bindings = value;
            Recount();
        }
    }

    /// <summary>
    /// False while a recording that kept its actions plays: its keys then mean nothing more, the recorded actions
    /// stand for them.
    /// </summary>
    public bool MapsKeysToActions
    {
        get => mapsKeys;
        set
        {
            mapsKeys = value;
            Recount();
        }
    }
    private bool mapsKeys = true;

    /// <summary>This frame's action beginnings and ends, oldest first.</summary>
    public IReadOnlyList<ActionEvent> ActionEvents => actionEvents;

    public bool IsHeld(GameAction action) => (uint)action < ActionCount && actionHeld[(int)action];
    public bool WasPressed(GameAction action) => (uint)action < ActionCount && actionPressed[(int)action];
    public bool WasReleased(GameAction action) => (uint)action < ActionCount && actionReleased[(int)action];

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public IReadOnlyList<char> TypedCharacters => typed;
    /// <summary>This frame's presses and releases, oldest first.</summary>
    public IReadOnlyList<InputEvent> Events => events;

    /// <summary>
    /// Every change made since the last frame, in order, as a recorder keeps it: pointer moves and typed characters
    /// too, calls that changed nothing left out, and nothing taken away by <see cref="ConsumePresses"/>.
    /// </summary>
    public IReadOnlyList<InputChange> Changes => changes;

    public bool IsHeld(Key key) => held[(int)key];
    public bool WasPressed(Key key) => pressed[(int)key];
    public bool WasReleased(Key key) => released[(int)key];

    public void MovePointer(Vector2 position)
    {
        if (PointerPosition == position) return;
        PointerPosition = position;
        changes.Add(InputChange.Move(position));
    }

    public void PointerDown(Vector2 position)
    {
        MovePointer(position);
        if (PointerHeld) return;
        changes.Add(InputChange.Down(position));
        PointerHeld = true;
        PointerPressed = true;
        events.Add(new InputEvent(InputEventKind.PointerDown, Key.None, position));
    }

    public void PointerUp(Vector2 position)
    {
        MovePointer(position);
        if (!PointerHeld) return;
        changes.Add(InputChange.Up(position));
        PointerHeld = false;
        PointerReleased = true;
        events.Add(new InputEvent(InputEventKind.PointerUp, Key.None, position));
    }

    public void KeyDown(Key key)
    {
        if (held[(int)key]) return;
        held[(int)key] = true;
        pressed[(int)key] = true;
        changes.Add(InputChange.Press(key));
        events.Add(new InputEvent(InputEventKind.KeyDown, key, PointerPosition));
        if (!mapsKeys) return;
        ulong mask = bindings.ActionsOf(key);
        for (int a = 0; mask != 0; a++, mask >>= 1)
            if ((mask & 1) != 0)
            {
                keysHolding[a]++;
                Sync(a);
            }
    }

    public void KeyUp(Key key)
    {
        if (!held[(int)key]) return;
        held[(int)key] = false;
        released[(int)key] = true;
        changes.Add(InputChange.Release(key));
        events.Add(new InputEvent(InputEventKind.KeyUp, key, PointerPosition));
        if (!mapsKeys) return;
        ulong mask = bindings.ActionsOf(key);
        for (int a = 0; mask != 0; a++, mask >>= 1)
            if ((mask & 1) != 0 && keysHolding[a] > 0)
            {
                keysHolding[a]--;
                Sync(a);
            }
    }

    /// <summary>A script (the built-in player, a replay) holds <paramref name="action"/>, whatever the keys mean.</summary>
    public void ActionDown(GameAction action)
    {
        if ((uint)action >= ActionCount || scriptHolding[(int)action]) return;
        scriptHolding[(int)action] = true;
        Sync((int)action);
    }

    /// <summary>The script lets <paramref name="action"/> go; it ends unless a key or the pointer still holds it.</summary>
    public void ActionUp(GameAction action)
    {
        if ((uint)action >= ActionCount || !scriptHolding[(int)action]) return;
        scriptHolding[(int)action] = false;
        Sync((int)action);
    }

    /// <summary>
    /// A control under the pointer (the run's touch area) holds or lets go of <paramref name="action"/>. Not kept as a
    /// change: the pointer's own changes are, and the control answers them again when they are replayed.
    /// </summary>
    public void HoldByPointer(GameAction action, bool down)
    {
        if ((uint)action >= ActionCount || pointerHolding[(int)action] == down) return;
        pointerHolding[(int)action] = down;
        Sync((int)action);
    }

    /// <summary>The controls that held actions under the pointer are gone (a new scene): they hold nothing more.</summary>
    public void ReleasePointerHolds()
    {
        for (int a = 0; a < ActionCount; a++)
        {
            if (!pointerHolding[a]) continue;
            pointerHolding[a] = false;
            Sync(a);
        }
    }

    // Brings an action's held state in line with what holds it, recording and announcing a change.
    private void Sync(int a)
    {
        bool recorded = keysHolding[a] > 0 || scriptHolding[a];
        if (recorded != recordedHeld[a])
        {
            recordedHeld[a] = recorded;
            changes.Add(recorded ? InputChange.Begin((GameAction)a) : InputChange.End((GameAction)a));
        }
        bool now = recorded || pointerHolding[a];
        if (now == actionHeld[a]) return;
        actionHeld[a] = now;
        if (now) actionPressed[a] = true;
        else actionReleased[a] = true;
        actionEvents.Add(new ActionEvent((GameAction)a, now));
    }

    // Counts again which actions the held keys hold (after a new table, or keys no longer mapped).
    private void Recount()
    {
        Array.Clear(keysHolding);
        if (mapsKeys)
            for (int k = 0; k < held.Length; k++)
            {
                if (!held[k]) continue;
                ulong mask = bindings.ActionsOf((Key)k);
                for (int a = 0; mask != 0; a++, mask >>= 1) if ((mask & 1) != 0) keysHolding[a]++;
            }
        for (int a = 0; a < ActionCount; a++) Sync(a);
    }

    public void Type(char c)
    {
        typed.Add(c);
        changes.Add(InputChange.Typed(c));
    }

    /// <summary>Does what the change records.</summary>
    public void Apply(in InputChange c)
    {
        switch (c.Kind)
        {
            case InputChangeKind.PointerMove: MovePointer(c.Position); break;
            case InputChangeKind.PointerDown: PointerDown(c.Position); break;
            case InputChangeKind.PointerUp: PointerUp(c.Position); break;
            case InputChangeKind.KeyDown: if ((uint)c.Key < (uint)Key.Count) KeyDown(c.Key); break;
            case InputChangeKind.KeyUp: if ((uint)c.Key < (uint)Key.Count) KeyUp(c.Key); break;
            case InputChangeKind.Type: Type(c.Character); break;
            case InputChangeKind.ActionDown: ActionDown(c.Action); break;
            case InputChangeKind.ActionUp: ActionUp(c.Action); break;
        }
    }

    /// <summary>Copies the keys held now into <paramref name="heldKeys"/>, in key order.</summary>
    public void CopyHeldKeys(List<Key> heldKeys)
    {
        heldKeys.Clear();
        for (int i = 0; i < held.Length; i++) if (held[i]) heldKeys.Add((Key)i);
    }

    /// <summary>Copies the actions the keys or a script hold now (the pointer's part left out) into <paramref name="heldActions"/>.</summary>
    public void CopyHeldActions(List<GameAction> heldActions)
    {
        heldActions.Clear();
        for (int a = 0; a < ActionCount; a++) if (recordedHeld[a]) heldActions.Add((GameAction)a);
    }

    /// <summary>
    /// Sets what is held and where the pointer is, with no press or release this frame (a replay's starting point).
    /// <paramref name="heldActions"/>, when given, are held as by a script; otherwise the held keys hold theirs.
    /// </summary>
    public void Restore(Vector2 pointer, bool pointerHeld, IReadOnlyList<Key> heldKeys, IReadOnlyList<GameAction>? heldActions = null)
    {
        Array.Clear(held);
        for (int i = 0; i < heldKeys.Count; i++) if ((uint)heldKeys[i] < (uint)Key.Count) held[(int)heldKeys[i]] = true;
        PointerPosition = pointer;
        PointerHeld = pointerHeld;
        Array.Clear(scriptHolding);
        Array.Clear(pointerHolding);
        if (heldActions is not null)
            for (int i = 0; i < heldActions.Count; i++) if ((uint)heldActions[i] < ActionCount) scriptHolding[(int)heldActions[i]] = true;
        Recount();
        EndFrame();
    }

    /// <summary>
    /// A screen that holds the whole game took this frame's key presses and typed characters: nothing later in the
    /// frame sees them, as edges or as events. Holds, releases and the pointer stay, so a key let go under the screen
    /// is still seen as let go and the screen's own buttons still take clicks.
    /// </summary>
    public void ConsumePresses()
    {
        Array.Clear(pressed);
        typed.Clear();
        events.RemoveAll(static e => e.Kind == InputEventKind.KeyDown);
        Array.Clear(actionPressed);
        actionEvents.RemoveAll(static e => e.Down);
    }

    internal void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        PointerPressed = false;
        PointerReleased = false;
        typed.Clear();
        events.Clear();
        changes.Clear();
        Array.Clear(actionPressed);
        Array.Clear(actionReleased);
        actionEvents.Clear();
    }
}
