using DuskRunner.Engine.Hosting;
using DuskRunner.Engine.Mathematics;

namespace DuskRunner.Game.Run;

/// <summary>
/// The world's own random stream and its scroll. Ground, monsters and pickups draw only from here, one seed per
/// segment, while offers, the random slot and effects keep the game's generator: so what stands at a place in the
/// world depends on the run's seed alone, whatever the runner does on the way. World x is view x plus
/// <see cref="Scrolled"/>; the runner stands at world x <see cref="RunTuning.RunnerX"/> when the run starts.
/// </summary>
public sealed class WorldStream
{
    // Keeps the world's sequence apart from the game generator's, which starts from the same run seed.
    private const int SeedMix = 0x57A1D00D;
    // Step of the reference runner's integration, in world units.
    private const float ReferenceStep = 1f;

    private readonly GameRandom stream = new(SeedMix);
    private double referenceX = RunTuning.RunnerX;
    private float referenceSpeed = RunTuning.StartSpeed;

    private WorldStream() { }

    /// <summary>The generator of the segment being made; reseeded from the stream for each segment.</summary>
    public GameRandom Segment { get; } = new(0);

    /// <summary>How far the world has scrolled since the run began, in world units.</summary>
    public double Scrolled { get; private set; }

    /// <summary>How far the world scrolls in the current physics step.</summary>
    public float StepScroll { get; private set; }

    /// <summary>Segments made in this run.</summary>
    public int Segments { get; private set; }

    /// <summary>The stream's whole inner state.</summary>
    public ulong State => stream.State;

    /// <summary>This game's world stream, set up on first use.</summary>
    public static WorldStream For(GameContext context)
    {
        if (context.Services.Get<WorldStream>() is { } world) return world;
        world = new WorldStream();
        context.Services.Set(world);
        return world;
    }

    /// <summary>Starts the world of a run played on <paramref name="runSeed"/>.</summary>
    public void Reseed(int runSeed)
    {
        stream.Reseed(unchecked(runSeed ^ SeedMix));
        Scrolled = 0;
        StepScroll = 0;
        Segments = 0;
        referenceX = RunTuning.RunnerX;
        referenceSpeed = RunTuning.StartSpeed;
    }

    /// <summary>Scrolls the world by <paramref name="units"/> in this physics step (the runner calls it once per step).</summary>
    public void Advance(float units)
    {
        StepScroll = units;
        Scrolled += units;
    }

    /// <summary>Reseeds <see cref="Segment"/> for the next segment and returns it.</summary>
    public GameRandom NextSegment()
    {
        Segments++;
        Segment.Reseed(stream.Range(int.MinValue, int.MaxValue));
        return Segment;
    }

    /// <summary>The level a runner has reached at world x <paramref name="worldX"/>.</summary>
    public static int LevelAt(double worldX)
    {
        double metres = MetresAt(worldX);
        return metres >= RunTuning.Tier3Metres ? 3 : metres >= RunTuning.Tier2Metres ? 2 : metres >= RunTuning.Tier1Metres ? 1 : 0;
    }

    /// <summary>Metres of the run at which the runner reaches world x <paramref name="worldX"/>.</summary>
    public static double MetresAt(double worldX) => (worldX - RunTuning.RunnerX) / 10.0;

    /// <summary>
    /// The speed of a runner that ran on the ground without a stop from the start to world x
    /// <paramref name="worldX"/>, accelerating as the runner does towards each level's top speed. Gaps are sized
    /// for it, so they do not depend on how the player got there. Asked in rising order; an earlier x answers the
    /// speed reached so far.
    /// </summary>
    public float ReferenceSpeed(double worldX, Player runner)
    {
        while (referenceX + ReferenceStep <= worldX)
        {
            float top = runner.LevelTopSpeed(LevelAt(referenceX));
            float v = MathF.Max(referenceSpeed, 1f);
            float a = top > 0 ? (1 - referenceSpeed / top) * runner.maxHizlanma : 0f;
            referenceSpeed = MathF.Min(top, referenceSpeed + a / v * ReferenceStep);
            referenceX += ReferenceStep;
        }
        return referenceSpeed;
    }
}
