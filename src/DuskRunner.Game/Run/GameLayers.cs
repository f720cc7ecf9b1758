namespace DuskRunner.Game.Run;

/// <summary>Physics layers of the run scene; a query mask is <c>1 &lt;&lt; layer</c>.</summary>
public static class GameLayers
{
    public const int Ground = 8;
    public const int Monster = 9;
    public const int Pickup = 10;
    public const int Player = 11;
    public const int Attack = 12;

    public const int GroundMask = 1 << Ground;
    /// <summary>What the runner's contact queries look for: monsters and both pickups.</summary>
    public const int MonsterAndPickupMask = (1 << Monster) | (1 << Pickup);
}
