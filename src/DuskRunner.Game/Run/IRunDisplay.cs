using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Run;

/// <summary>The in-run interface as the runner drives it: sky, health and armour icons, the continue offer, the ability list and the results' gold.</summary>
public interface IRunDisplay
{
    /// <summary>The sky shows night.</summary>
    bool isNight { get; }

    /// <summary>The health icon shown only while the extra-health ability is in force.</summary>
    Image? Health0 { get; }
    Image? Health1 { get; }
    Image? Health2 { get; }
    Image? Health3 { get; }
    Image? Armor { get; }

    /// <summary>Picture of a lost health point.</summary>
    Sprite? HealthDied { get; }

    /// <summary>Picture of a held health point.</summary>
    Sprite? NormalHealth { get; }

    /// <summary>The continue offer shown when the last health point is lost.</summary>
    GameObject? Continuescreen { get; }

    /// <summary>Gold won on the results screen on top of the stars.</summary>
    int BonusGold { get; }

    void TurnNight();
    void TurnMorning();

    /// <summary>Shows the newest ability of the run's list in its slot, or on the active-ability button.</summary>
    void ShowAbilities();

    /// <summary>Counts a death; every few of them play an interstitial advertisement.</summary>
    void AddDeathCount();
}
