namespace DuskRunner.Game.Run;

/// <summary>What a run is worth on the board and on the screen: its distance in whole metres, rounded down.</summary>
public static class RunScore
{
    public static int Metres(float distance) => (int)MathF.Floor(distance);
}
