using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Run;

/// <summary>The run's abilities as the runner and the ground read and answer them.</summary>
public interface IRunAbilities
{
    /// <summary>Flying: rising to the flying height, then flying level.</summary>
    bool FlyGravity { get; }
    /// <summary>A flight is under way (no harm while it lasts).</summary>
    bool Flying { get; }
    /// <summary>Sacrifice: each lost health point adds to the distance counted.</summary>
    bool Sacrife { get; }
    bool inSugarRush { get; }
    /// <summary>Top speed the sugar rush under way adds.</summary>
    float SugarSpeedBoost { get; }
    /// <summary>The luck roll spares the next lost health point.</summary>
    bool LuckImmune { get; }
    /// <summary>The luck roll is done; cleared after every lost health point.</summary>
    bool Dice { get; set; }
    /// <summary>The extra-health ability is in force (a fourth health icon).</summary>
    bool Extrahealth { get; }
    bool isStoneSkinned { get; }
    /// <summary>The terrifying aura takes a monster off each segment.</summary>
    bool TerrifyingAura { get; }
    /// <summary>Chocolates still to collect before the next sugar rush.</summary>
    int chocoCount { get; set; }

    /// <summary>A lost health point ends the over-speed boost.</summary>
    void OverSpeedInterrupt();

    /// <summary>The last chocolate before a rush was taken: a rush under way gets its kick, otherwise one begins as a
    /// routine of <paramref name="owner"/>.</summary>
    void ChocolatesTaken(Behaviour owner);
}
