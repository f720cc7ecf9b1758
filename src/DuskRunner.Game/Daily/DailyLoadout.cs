using DuskRunner.Game.Run;

namespace DuskRunner.Game.Daily;

/// <summary>
/// The loadout of a daily run, the same for everybody whatever they own: a character picked by the day's seed, with
/// its own ability; the tier-up offers come from the abilities every player has.
/// </summary>
public static class DailyLoadout
{
    /// <summary>The day's character among <paramref name="characters"/> (catalogue order); null when there are none.</summary>
    public static Character? CharacterFor(int seed, IReadOnlyList<Character> characters)
    {
        if (characters.Count == 0) return null;
        // A mix of the seed, so that the pick does not follow the world's first draws.
        ulong h = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL;
        h ^= h >> 29;
        return characters[(int)(h % (ulong)characters.Count)];
    }
}
