using System.Numerics;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Interface;

/// <summary>
/// Lays the health icons out in one row from the screen's left edge, closing the gap of the fourth heart while it
/// is hidden, with the armour icon after the last heart.
/// </summary>
public sealed class HeartRow : Behaviour
{
    /// <summary>"Health0" to "Health3", in screen order.</summary>
    public GameObject?[] Hearts = new GameObject?[4];
    public GameObject? Armor;
    /// <summary>Centre of the first icon, in canvas pixels relative to the row's parent.</summary>
    public Vector2 First;
    public float Step = 84f;
    /// <summary>Extra room between the last heart and the armour icon.</summary>
    public float ArmorGap = 10f;

    private bool laidOut;
    private bool extraShown;

    public override void Update()
    {
        bool extra = Hearts[0] is { IsDestroyed: false, ActiveSelf: true };
        if (laidOut && extra == extraShown) return;
        laidOut = true;
        extraShown = extra;
        float x = First.X;
        for (int i = 0; i < Hearts.Length; i++)
        {
            var heart = Hearts[i];
            if (heart is null || (i == 0 && !extra)) continue;
            heart.Transform.LocalPosition = new Vector3(x, First.Y, 0);
            x += Step;
        }
        if (Armor is not null) Armor.Transform.LocalPosition = new Vector3(x + ArmorGap, First.Y, 0);
    }
}
