using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Engine.UI;

/// <summary>
/// A horizontal bar with a value from <see cref="MinValue"/> to <see cref="MaxValue"/> (0..1 by default). Values
/// outside the range, infinities included, are stored clamped; NaN is ignored. <see cref="OnValueChanged"/> fires
/// whenever the stored value changes, also when set from code.
/// </summary>
public sealed class Slider : Selectable
{
    private float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public UIEvent<float> OnValueChanged { get; } = new();
    public Color BackgroundColor { get; set; } = new(0, 0, 0, 0.45f);
    public Color FillColor { get; set; } = Color.FromHex(0xffc83d);
    public Color HandleColor { get; set; } = Color.White;
    public bool ShowHandle { get; set; } = true;
    /// <summary>Keyboard step per arrow press, as a share of the range.</summary>
    public float Step { get; set; } = 0.1f;

    public float Value
    {
        get => value;
        set
        {
            if (float.IsNaN(value)) return;
            float clamped = Math.Clamp(value, MinValue, MaxValue);
            if (clamped == this.value) return;
            this.value = clamped;
            OnValueChanged.Invoke(clamped);
        }
    }

    /// <summary>The value as a share 0..1 of the range.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>Sets the value without notifying listeners.</summary>
    public void SetValueWithoutNotify(float v)
    {
        if (!float.IsNaN(v)) value = Math.Clamp(v, MinValue, MaxValue);
    }

    internal override void PointerDown(System.Numerics.Vector2 point) => SetFromPoint(point);
    internal override void PointerDrag(System.Numerics.Vector2 point) => SetFromPoint(point);

    internal override bool Move(int direction)
    {
        if (!Interactable) return false;
        Value = value + direction * Step * (MaxValue - MinValue);
        return true;
    }

    private void SetFromPoint(System.Numerics.Vector2 point)
    {
        if (!Interactable) return;
        var (pos, size) = Rect;
        float t = size.X > 0 ? Math.Clamp((point.X - pos.X) / size.X, 0f, 1f) : 0f;
        Value = MinValue + t * (MaxValue - MinValue);
    }

    private protected override void CopySelectableState(Selectable copy, ObjectCloner cloner)
    {
        var c = (Slider)copy;
        c.MinValue = MinValue; c.MaxValue = MaxValue; c.value = value;
        c.BackgroundColor = BackgroundColor; c.FillColor = FillColor; c.HandleColor = HandleColor;
        c.ShowHandle = ShowHandle; c.Step = Step;
        OnValueChanged.CopyPersistentTo(c.OnValueChanged);
    }
}
