namespace DuskRunner.Game.Content.Art;

/// <summary>Deterministic hash noise for textures, so a picture comes out the same on every start.</summary>
public static class ArtNoise
{
    /// <summary>A value in 0..1 fixed by the two coordinates and the seed.</summary>
    public static float Hash(int x, int y, int seed = 0)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xffffff) / 16777216f;
        }
    }

    /// <summary>Smooth value noise along x that repeats every <paramref name="period"/> (a whole number of cells).</summary>
    public static float Periodic(float x, int period, int cells, int seed)
    {
        float cell = period / (float)cells;
        float u = x / cell;
        int i = (int)MathF.Floor(u);
        float f = u - i;
        float a = Hash(Mod(i, cells), 0, seed), b = Hash(Mod(i + 1, cells), 0, seed);
        float t = f * f * (3f - 2f * f);
        return a + (b - a) * t;
    }

    /// <summary>Non-negative remainder.</summary>
    public static int Mod(int a, int m) => ((a % m) + m) % m;
}
