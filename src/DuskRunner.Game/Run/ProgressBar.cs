using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.UI;

namespace DuskRunner.Game.Run;

/// <summary>Drives the level progress bar and its label ("LEVEL 1" … "MAX. LEVEL").</summary>
public sealed class ProgressBar : Behaviour
{
    public Slider? slider;
    public Player? player;
    public Text? tierText;
    /// <summary>Metres at which the next level is reached; 0 at the last level.</summary>
    public float targetProgress;

    public void setTier() { }
}
