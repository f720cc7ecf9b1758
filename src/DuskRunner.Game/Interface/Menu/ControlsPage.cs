using DuskRunner.Engine.Input;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;
using DuskRunner.Game.Profile;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>
/// The controls page over the title's settings: every action with its keys and gamepad buttons. Change on a row
/// waits for the next key or button, which becomes the action's (Esc gives up); a key another action of the same
/// screen had moves here, unless it was that action's only one. Reset brings back the defaults. Every change is
/// kept at once. While the page is open it takes the keys: the back action closes it, nothing under it sees them.
/// </summary>
public sealed class ControlsPage : Behaviour, IInputHandler
{
    /// <summary>The page itself, hidden until opened (scene data).</summary>
    public GameObject? Page;
    public Text? TitleText;
    public Text? ActionHeader;
    public Text? KeysHeader;
    public Text? PadHeader;
    public Text? MessageText;
    public Text? ResetText;
    public Text? BackText;
    /// <summary>Per row of <see cref="ControlBindings.Listed"/>: the action's name, keys, buttons and change caption.</summary>
    public List<Text> NameTexts = new();
    public List<Text> KeysTexts = new();
    public List<Text> PadTexts = new();
    public List<Text> ChangeTexts = new();

    private GameAction waiting = GameAction.None;
    private long waitingFrom;
    private bool turkish;

    public bool IsOpen => Page is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The action waiting for its new key, or None.</summary>
    public GameAction Waiting => waiting;

    public override void Start()
    {
        if (!IsOpen) Page?.SetActive(false);
    }

    public void Open()
    {
        if (Page is null) return;
        turkish = Find(UIControllerTitle.ObjectName)?.GetComponent<UIControllerTitle>()?.Language == UIControllerTitle.Turkish;
        StopWaiting();
        Page.SetActive(true);
        Say("");
        Refresh();
    }

    public void Close()
    {
        StopWaiting();
        Page?.SetActive(false);
    }

    /// <summary>Waits for the next key or button for the action of row <paramref name="row"/>.</summary>
    public void BeginRebind(int row)
    {
        if (!IsOpen || (uint)row >= (uint)ControlBindings.Listed.Length) return;
        waiting = ControlBindings.Listed[row];
        // The press that chose the row (Enter, the pad's A) is not the new key.
        waitingFrom = Context.Time.FrameCount;
        Context.UI.KeyboardNavigation = false;
        Refresh();
        Say(turkish
            ? $"{ControlNames.Action(waiting, true)}: bir tuşa ya da kol düğmesine basın (Esc: vazgeç)"
            : $"{ControlNames.Action(waiting, false)}: press a key or a gamepad button (Esc cancels)");
    }

    public void ResetToDefaults()
    {
        StopWaiting();
        ControlBindings.Keep(Context, ActionBindings.Defaults);
        Refresh();
        Say(turkish ? "Varsayılan kontroller geri geldi" : "Default controls restored");
    }

    public void OnInput(InputState input)
    {
        if (!IsOpen) return;
        if (waiting == GameAction.None)
        {
            if (input.WasPressed(GameAction.Back))
            {
                input.ConsumePresses();
                Close();
            }
            return;
        }
        if (Context.Time.FrameCount == waitingFrom) return;
        var events = input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind != InputEventKind.KeyDown || !ActionBindings.IsBindable(e.Key)) continue;
            if (e.Key == Key.Escape) Cancel();
            else Bind(waiting, e.Key);
            break;
        }
        input.ConsumePresses();
    }

    private void Cancel()
    {
        StopWaiting();
        Refresh();
        Say(turkish ? "Vazgeçildi" : "Cancelled");
    }

    private void Bind(GameAction action, Key key)
    {
        StopWaiting();
        string keyName = ControlNames.Key(key, turkish);
        if (!ControlBindings.TryRebind(Context.Input.Bindings, action, key, out var table, out var movedFrom, out var refusedBy))
        {
            Say(refusedBy != GameAction.None
                ? (turkish
                    ? $"{keyName} tuşu {ControlNames.Action(refusedBy, true)} için tek tuş; önce ona başka bir tuş verin"
                    : $"{keyName} is the only key of {ControlNames.Action(refusedBy, false)}; give it another first")
                : (turkish ? $"{keyName} zaten bu eylemin" : $"{keyName} is already bound here"));
            Refresh();
            return;
        }
        ControlBindings.Keep(Context, table);
        Refresh();
        Say(movedFrom != GameAction.None
            ? (turkish
                ? $"{keyName} artık {ControlNames.Action(action, true)} ({ControlNames.Action(movedFrom, true)} eyleminden alındı)"
                : $"{keyName} now means {ControlNames.Action(action, false)} (moved from {ControlNames.Action(movedFrom, false)})")
            : (turkish ? $"{keyName} artık {ControlNames.Action(action, true)}" : $"{keyName} now means {ControlNames.Action(action, false)}"));
    }

    private void StopWaiting()
    {
        if (waiting != GameAction.None) Context.UI.KeyboardNavigation = true;
        waiting = GameAction.None;
    }

    public override void OnDestroy()
    {
        if (waiting != GameAction.None) Context.UI.KeyboardNavigation = true;
    }

    private void Say(string message)
    {
        if (MessageText is not null) MessageText.Content = message;
    }

    private void Refresh()
    {
        var table = Context.Input.Bindings;
        Set(TitleText, turkish ? "Kontroller" : "Controls");
        Set(ActionHeader, turkish ? "Eylem" : "Action");
        Set(KeysHeader, turkish ? "Klavye ve fare" : "Keyboard and mouse");
        Set(PadHeader, turkish ? "Oyun kolu" : "Gamepad");
        Set(ResetText, turkish ? "Varsayılanlar" : "Reset to defaults");
        Set(BackText, turkish ? "Geri" : "Back");
        for (int row = 0; row < ControlBindings.Listed.Length; row++)
        {
            var action = ControlBindings.Listed[row];
            var keys = table.KeysOf(action);
            string keyText = ControlNames.List(keys, gamepad: false, turkish);
            // The touch area always holds the jump too.
            if (action == GameAction.Jump) keyText += turkish ? ", tıklama" : ", click";
            if (row < NameTexts.Count) NameTexts[row].Content = ControlNames.Action(action, turkish);
            if (row < KeysTexts.Count) KeysTexts[row].Content = action == waiting ? "..." : keyText;
            if (row < PadTexts.Count) PadTexts[row].Content = action == waiting ? "..." : ControlNames.List(keys, gamepad: true, turkish);
            if (row < ChangeTexts.Count) ChangeTexts[row].Content = turkish ? "Değiştir" : "Change";
        }
    }

    private static void Set(Text? label, string content)
    {
        if (label is not null) label.Content = content;
    }
}
