using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Input;

namespace DuskRunner.Game.Profile;

/// <summary>
/// The player's bindings: kept in the settings store (one line per action that differs from the default, e.g.
/// <c>Controls.Jump=J GamepadA</c>), taken into the input at start, and the rule of a rebinding.
/// </summary>
public static class ControlBindings
{
    public const string KeyPrefix = "Controls.";

    /// <summary>The actions the player may rebind, in the order the controls page lists them.</summary>
    public static readonly GameAction[] Listed =
    [
        GameAction.Jump, GameAction.Pause, GameAction.Ability,
        GameAction.MenuUp, GameAction.MenuDown, GameAction.MenuLeft, GameAction.MenuRight, GameAction.Confirm, GameAction.Back,
        GameAction.ReplayPause, GameAction.ReplayFaster, GameAction.ReplayLeave, GameAction.ReplayWatchAgain,
        GameAction.Fullscreen,
    ];

    public static string StoreKey(GameAction action) => KeyPrefix + action;

    /// <summary>The bindings kept in the store (the default for every action not kept, or kept unreadably).</summary>
    public static ActionBindings Saved(GameContext context)
    {
        var table = ActionBindings.Defaults;
        foreach (var action in Listed)
        {
            var key = StoreKey(action);
            if (!context.Store.HasKey(key)) continue;
            if (ActionBindings.ParseKeys(context.Store.GetString(key)) is { } keys) table = table.With(action, keys);
            else context.Log.Write($"Controls: the kept keys of {action} are not readable; the defaults stand");
        }
        return table;
    }

    /// <summary>Takes the kept bindings into the game's input.</summary>
    public static void Restore(GameContext context) => context.Input.Bindings = Saved(context);

    /// <summary>Makes <paramref name="table"/> the game's bindings and keeps it (only what differs from the defaults).</summary>
    public static void Keep(GameContext context, ActionBindings table)
    {
        context.Input.Bindings = table;
        foreach (var action in Listed)
        {
            var key = StoreKey(action);
            string text = table.TextOf(action);
            if (text == ActionBindings.Defaults.TextOf(action))
            {
                if (context.Store.HasKey(key)) context.Store.DeleteKey(key);
            }
            else if (context.Store.GetString(key) != text) context.Store.SetString(key, text);
        }
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>: a keyboard key takes the place of the action's keys,
    /// a gamepad button that of its buttons. Another action read on the same screen that had the key loses it
    /// (<paramref name="movedFrom"/>), unless it was that action's only binding: then nothing changes and
    /// <paramref name="refusedBy"/> names it. False when nothing changed.
    /// </summary>
    public static bool TryRebind(ActionBindings table, GameAction action, Key key, out ActionBindings result,
        out GameAction movedFrom, out GameAction refusedBy)
    {
        result = table;
        movedFrom = GameAction.None;
        refusedBy = GameAction.None;
        if (!ActionBindings.IsBindable(key) || action is GameAction.None or GameAction.Count) return false;

        foreach (var other in Listed)
        {
            if (!ActionBindings.ShareAScreen(action, other) || !table.Means(key, other)) continue;
            if (table.KeysOf(other).Count == 1)
            {
                refusedBy = other;
                return false;
            }
        }

        bool pad = ActionBindings.IsGamepad(key);
        var keys = new List<Key>();
        foreach (var k in table.KeysOf(action)) if (ActionBindings.IsGamepad(k) != pad) keys.Add(k);
        // Keyboard keys first, then buttons, as the page shows them.
        keys.Insert(pad ? keys.Count : 0, key);
        var next = table.With(action, keys);
        foreach (var other in Listed)
        {
            if (!ActionBindings.ShareAScreen(action, other) || !next.Means(key, other)) continue;
            var rest = new List<Key>();
            foreach (var k in next.KeysOf(other)) if (k != key) rest.Add(k);
            next = next.With(other, rest);
            movedFrom = other;
        }
        result = next;
        return !next.SameAs(table);
    }
}
