using System.Globalization;

namespace DuskRunner.Game.Replay;

/// <summary>How a run came out: distance, gold, level reached, the abilities it held (identifiers, in order) and the deaths counted.</summary>
public sealed record RunOutcome(float Distance, int Gold, int Tier, IReadOnlyList<int> Abilities, int Deaths)
{
    /// <summary>The distance in whole metres, as the leaderboard takes it.</summary>
    public int WholeMetres => Run.RunScore.Metres(Distance);

    /// <summary>Equal to the bit: same distance, gold, level, abilities and deaths.</summary>
    public bool Matches(RunOutcome other) =>
        BitConverter.SingleToInt32Bits(Distance) == BitConverter.SingleToInt32Bits(other.Distance)
        && Gold == other.Gold && Tier == other.Tier && Deaths == other.Deaths && Abilities.SequenceEqual(other.Abilities);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"distance {Distance} m, gold {Gold}, tier {Tier}, abilities {string.Join('|', Abilities)}, deaths {Deaths}");
}
