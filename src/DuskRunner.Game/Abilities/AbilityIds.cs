namespace DuskRunner.Game.Abilities;

/// <summary>The ability identifiers that select a behaviour. Every other identifier does nothing in a run.</summary>
public static class AbilityIds
{
    public const int Fly = -20;
    public const int Lightweight = -11;
    public const int SpeedBoost3 = -10;
    public const int EnergyShield = -9;
    public const int SwiftFoot = -8;
    public const int SpeedBoost1 = -6;
    public const int Sacrifice = -5;
    public const int ExtraHealth = -4;
    public const int Slash = -2;
    public const int SpeedBoost2 = -1;
    public const int SlowMotion = 0;
    public const int Regeneration = 1;
    public const int Random = 2;
    public const int StoneSkin = 3;
    public const int TerrifyingAura = 4;
    public const int Luck = 5;
    public const int Overspeed = 6;
    public const int Lightning = 7;

    /// <summary>Catalogue identifier of the chocolate ability (chocolates on the ground, sugar rush).</summary>
    public const int Chocolate = 100;

    /// <summary>Catalogue identifier of the star ability (more stars on the ground).</summary>
    public const int Star = 101;
}
