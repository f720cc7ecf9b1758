using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Interface;

/// <summary>Darkens the active-ability button's picture while its cooldown countdown shows, so the number reads.</summary>
public sealed class CooldownVeil : Behaviour
{
    /// <summary>The countdown label ("CooldownText").</summary>
    public Text? Countdown;
    /// <summary>The dark disc laid over the picture.</summary>
    public Image? Veil;

    public override void Update()
    {
        if (Countdown is null || Veil is null) return;
        Veil.Visible = Countdown.Content.Length > 0;
    }
}
