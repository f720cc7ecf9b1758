namespace DuskRunner.Engine.Mathematics;

/// <summary>
/// The one random generator of a game, seedable so a run can be replayed. Integer ranges exclude the upper
/// bound; float ranges include both bounds, in whichever order they are given.
/// </summary>
public sealed class GameRandom
{
    private ulong state;

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    /// <summary>The generator's whole inner state: equal states give equal sequences from here on.</summary>
    public ulong State => state;

    public void Reseed(int seed)
    {
        Seed = seed;
        state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        if (state == 0) state = 1;
    }

    private ulong Next()
    {
        // xorshift64*: small, fast and the same on every platform.
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 2685821657736338717UL;
    }

    /// <summary>A whole number from <paramref name="min"/> up to <paramref name="max"/> − 1; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>A number between the two bounds, both included, in either order.</summary>
    public float Range(float a, float b)
    {
        if (a > b) (a, b) = (b, a);
        float t = (float)((Next() >> 40) / (double)((1UL << 24) - 1));
        float v = a + (b - a) * t;
        return v > b ? b : v;
    }

    /// <summary>A number from 0 to 1, both included.</summary>
    public float Value => Range(0f, 1f);
}
