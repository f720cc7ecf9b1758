namespace DuskRunner.Game.Autoplay;

/// <summary>
/// Random timing noise for the built-in player and its host, from its own seeded generator: a late take-off
/// (half-normal, <see cref="PressJitterSeconds"/> wide), taps in the air, and frames of a window (lengths
/// jittering by <see cref="FrameJitterSeconds"/>, now and then a missed frame twice as long). With all figures 0 it
/// adds nothing. Used to measure what a less exact player does and how the behaviour assessment sees it.
/// </summary>
public sealed class TimingNoise
{
    private readonly Random random;

    public TimingNoise(int seed) => random = new Random(seed);

    /// <summary>Width (standard deviation) of the half-normal delay of each take-off.</summary>
    public double PressJitterSeconds { get; init; }
    /// <summary>Fixed reaction delay added to every take-off.</summary>
    public double PressDelaySeconds { get; init; }
    /// <summary>Width of the half-normal delay of each release.</summary>
    public double ReleaseJitterSeconds { get; init; }
    /// <summary>Fixed delay added to every release (a person's key stays down a while).</summary>
    public double ReleaseDelaySeconds { get; init; }
    /// <summary>Chance per frame in the air of a tap that does nothing.</summary>
    public double StrayPressChance { get; init; }
    /// <summary>Standard deviation of a frame's length around 1/60 s.</summary>
    public double FrameJitterSeconds { get; init; }
    /// <summary>Chance that a frame is missed (lasts two).</summary>
    public double MissedFrameChance { get; init; }

    /// <summary>Frames a take-off waits.</summary>
    public int JumpDelayFrames()
    {
        double delay = PressDelaySeconds + Math.Abs(Normal()) * PressJitterSeconds;
        return (int)Math.Round(delay * 60);
    }

    /// <summary>Frames a release waits.</summary>
    public int ReleaseDelayFrames() => (int)Math.Round((ReleaseDelaySeconds + Math.Abs(Normal()) * ReleaseJitterSeconds) * 60);

    public bool StrayPress() => StrayPressChance > 0 && random.NextDouble() < StrayPressChance;

    /// <summary>The next frame's length in seconds.</summary>
    public float FrameSeconds()
    {
        double frame = 1.0 / 60 + Normal() * FrameJitterSeconds;
        if (MissedFrameChance > 0 && random.NextDouble() < MissedFrameChance) frame += 1.0 / 60;
        return (float)Math.Clamp(frame, 1.0 / 400, 0.09);
    }

    /// <summary>Puts the press noise on the bot (the host draws the frame lengths itself).</summary>
    public void Apply(AutoplayBot bot)
    {
        if (PressJitterSeconds > 0 || PressDelaySeconds > 0) bot.JumpDelay = JumpDelayFrames;
        if (ReleaseJitterSeconds > 0 || ReleaseDelaySeconds > 0) bot.ReleaseDelay = ReleaseDelayFrames;
        if (StrayPressChance > 0) bot.StrayPress = StrayPress;
    }

    private double Normal()
    {
        double u = 1 - random.NextDouble(), v = random.NextDouble();
        return Math.Sqrt(-2 * Math.Log(u)) * Math.Cos(2 * Math.PI * v);
    }
}
