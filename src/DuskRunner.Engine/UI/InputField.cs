/*
 * Holds the text and editing flag of a single-line input control. A release inside it or a submit
 * starts editing, and only then do typed characters and deletions take effect. Both go through the
 * Text setter, which applies the limit and reports changes; EndEdit closes the session and reports
 * the final text.
 */
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Engine.UI;

/// <summary>
/// A one-line text field: focused by a click, takes typed characters up to <see cref="CharacterLimit"/>,
/// Backspace deletes, Enter (or losing focus) ends the edit and fires <see cref="OnEndEdit"/>.
/// </summary>
public sealed class InputField : Selectable
{
    private string text = "";

    /// <summary>Longest text in characters; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public string Placeholder { get; set; } = "";
    public float FontSize { get; set; } = 40f;
    public Color TextColor { get; set; } = Color.White;
    public Color BackgroundColor { get; set; } = new(0, 0, 0, 0.5f);
    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();
    public bool IsEditing { get; internal set; }

    public string Text
    {
        get => text;
        set
        {
            // Null becomes empty, and the cut comes before the comparison: with limit 3 and "abc"
            // stored, setting "abcd" raises no event.
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == text) return;
            text = v;
            OnValueChanged.Invoke(text);
        }
    }

    internal override void PointerUp(System.Numerics.Vector2 point, bool inside)
    {
        if (inside && Interactable) IsEditing = true;
    }

    internal override void Submit()
    {
        if (!Interactable) return;
        if (IsEditing) EndEdit();
        else IsEditing = true;
    }

    internal void Type(char c)
    {
        // Control characters such as Enter or Backspace are dropped here, so they never enter the
        // text.
        if (!IsEditing || char.IsControl(c)) return;
        if (CharacterLimit > 0 && text.Length >= CharacterLimit) return;
        Text = text + c;
    }

    internal void Backspace()
    {
        if (IsEditing && text.Length > 0) Text = text[..^1];
    }

    internal void EndEdit()
    {
        if (!IsEditing) return;
        // Cleared before the event, so a listener sees editing as over and a nested EndEdit
        // returns at once.
        IsEditing = false;
        OnEndEdit.Invoke(text);
    }

    private protected override void CopySelectableState(Selectable copy, ObjectCloner cloner)
    {
        var c = (InputField)copy;
        c.CharacterLimit = CharacterLimit; c.Placeholder = Placeholder; c.FontSize = FontSize;
        // Writes the copy's text field directly, so copying raises no change event.
        c.TextColor = TextColor; c.BackgroundColor = BackgroundColor; c.text = text;
        OnValueChanged.CopyPersistentTo(c.OnValueChanged);
        OnEndEdit.CopyPersistentTo(c.OnEndEdit);
    }
}
