using System.Globalization;
using System.Text;

namespace DuskRunner.Engine.Input;

/// <summary>
/// The one table of what each key and gamepad button means: for every <see cref="GameAction"/> its keys and buttons
/// (the pointer's part, the touch area, belongs to the run screen). A key may mean several actions that are never
/// read on the same screen (Up moves a menu's focus and jumps in a run), never two that are. The table is a value:
/// a change makes a new one, which the input takes in whole.
/// </summary>
public sealed class ActionBindings
{
    private readonly Key[][] keys;
    // Per key, a bit for each action it is bound to.
    private readonly ulong[] actionsOfKey = new ulong[(int)Key.Count];

    private ActionBindings(Key[][] keys)
    {
        this.keys = keys;
        for (int a = 0; a < keys.Length; a++)
            foreach (var k in keys[a]) actionsOfKey[(int)k] |= 1UL << a;
    }

    /// <summary>The game's own bindings, as the README lists them.</summary>
    public static ActionBindings Defaults { get; } = new(
    [
        [],
        [Key.Space, Key.Up, Key.W, Key.GamepadA],
        [Key.Escape, Key.P, Key.GamepadStart, Key.GamepadB],
        [Key.E, Key.LeftShift, Key.GamepadX],
        [Key.Up, Key.GamepadUp],
        [Key.Down, Key.GamepadDown],
        [Key.Left, Key.GamepadLeft],
        [Key.Right, Key.GamepadRight],
        [Key.Enter, Key.GamepadA],
        [Key.Escape, Key.GamepadB],
        [Key.P, Key.Space, Key.GamepadX],
        [Key.F, Key.Right, Key.GamepadY],
        [Key.Escape, Key.GamepadB],
        [Key.Enter, Key.GamepadA],
        [Key.F11],
    ]);

    /// <summary>The keys and buttons bound to <paramref name="action"/>, in the order the player sees them.</summary>
    public IReadOnlyList<Key> KeysOf(GameAction action) => keys[(int)action];

    /// <summary>True when <paramref name="key"/> means <paramref name="action"/>.</summary>
    public bool Means(Key key, GameAction action) =>
        (uint)key < (uint)Key.Count && (actionsOfKey[(int)key] & (1UL << (int)action)) != 0;

    /// <summary>The actions <paramref name="key"/> means, one bit per action.</summary>
    public ulong ActionsOf(Key key) => (uint)key < (uint)Key.Count ? actionsOfKey[(int)key] : 0;

    /// <summary>True for a gamepad button, false for a keyboard key.</summary>
    public static bool IsGamepad(Key key) => key is >= Key.GamepadA and <= Key.GamepadRight or >= Key.GamepadLeftShoulder and <= Key.GamepadRightStick;

    /// <summary>Keys no action may take: the focus signal, and typing's own keys that a text field needs.</summary>
    public static bool IsBindable(Key key) => key is not (Key.None or Key.FocusLost or Key.Count) && (uint)key < (uint)Key.Count;

    /// <summary>
    /// The screen an action is read on: actions of one screen may not share a key. Fullscreen is read everywhere.
    /// </summary>
    public static int ScreenOf(GameAction action) => action switch
    {
        GameAction.Jump or GameAction.Pause or GameAction.Ability => 1,
        GameAction.MenuUp or GameAction.MenuDown or GameAction.MenuLeft or GameAction.MenuRight or GameAction.Confirm or GameAction.Back => 2,
        GameAction.Fullscreen => 0,
        GameAction.None => -1,
        _ => 3,
    };

    /// <summary>True when the two actions can be read in the same frame, so one key must not mean both.</summary>
    public static bool ShareAScreen(GameAction a, GameAction b)
    {
        if (a == b || a == GameAction.None || b == GameAction.None) return false;
        int sa = ScreenOf(a), sb = ScreenOf(b);
        return sa == 0 || sb == 0 || sa == sb;
    }

    /// <summary>A copy where <paramref name="action"/> has exactly <paramref name="bound"/> (unbindable keys and repeats left out).</summary>
    public ActionBindings With(GameAction action, IEnumerable<Key> bound)
    {
        var copy = new Key[keys.Length][];
        for (int a = 0; a < keys.Length; a++) copy[a] = keys[a];
        var list = new List<Key>();
        foreach (var k in bound) if (IsBindable(k) && !list.Contains(k)) list.Add(k);
        copy[(int)action] = list.ToArray();
        return new ActionBindings(copy);
    }

    /// <summary>The table as one line per action for the settings file: "Jump" → "Space Up W GamepadA".</summary>
    public string TextOf(GameAction action)
    {
        var sb = new StringBuilder();
        foreach (var k in keys[(int)action])
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(k.ToString());
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads a line written by <see cref="TextOf"/>; null when it names no key this game knows (a damaged or foreign
    /// line keeps the default). Names it does not know are left out.
    /// </summary>
    public static IReadOnlyList<Key>? ParseKeys(string text)
    {
        if (text.Length > 512) return null;
        var list = new List<Key>();
        foreach (var part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Plain names only: a number, or a list with commas, would read as some other value of the enumeration.
            if (!char.IsAsciiLetter(part[0]) || !IsPlainName(part)) continue;
            if (Enum.TryParse<Key>(part, ignoreCase: false, out var k) && IsBindable(k) && !list.Contains(k)) list.Add(k);
        }
        return list.Count == 0 ? null : list;
    }

    private static bool IsPlainName(string text)
    {
        foreach (char c in text) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    /// <summary>True when both tables bind the same keys, in the same order.</summary>
    public bool SameAs(ActionBindings other)
    {
        for (int a = 0; a < keys.Length; a++)
        {
            if (keys[a].Length != other.keys[a].Length) return false;
            for (int i = 0; i < keys[a].Length; i++) if (keys[a][i] != other.keys[a][i]) return false;
        }
        return true;
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        for (int a = 0; a < keys.Length; a++)
            sb.Append(CultureInfo.InvariantCulture, $"{(GameAction)a}: {TextOf((GameAction)a)}; ");
        return sb.ToString();
    }
}
