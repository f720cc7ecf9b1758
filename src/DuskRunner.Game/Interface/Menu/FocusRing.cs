using System.Numerics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Interface.Menu;

/// <summary>Draws a gold frame around the control that has keyboard focus, so key and gamepad players see where they are;
/// not while another screen lies over that control.</summary>
public sealed class FocusRing : Behaviour
{
    /// <summary>Extra room around the focused control, in reference pixels.</summary>
    public float Margin = 10f;
    private Image? ring;

    public override void Awake() => ring = GameObject.GetComponent<Image>();

    public override void Update()
    {
        if (ring is null) return;
        var focused = Context.UI.Focused;
        if (focused is null || !focused.IsShown || IsCovered(focused))
        {
            ring.Visible = false;
            return;
        }
        var (_, size) = focused.Rect;
        ring.Visible = true;
        ring.Size = size + new Vector2(Margin * 2f, Margin * 2f);
        var centre = focused.Centre;
        Transform.LocalPosition = new Vector3(centre, 0);
    }

    // Under a screen on a higher canvas (an advertisement over the offer) the ring would float on top of it.
    private bool IsCovered(Selectable control)
    {
        var top = Context.UI.TopmostAt(LiveScene, control.Centre);
        for (var t = top?.Transform; t is not null; t = t.Parent)
            if (t == control.Transform) return false;
        return top is not null;
    }
}
