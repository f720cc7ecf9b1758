using DuskRunner.Engine.Hosting;

namespace DuskRunner.Game.Autoplay;

/// <summary>
/// Follows the engine's physics-step accumulator from what every frame reports, so the bot knows how many steps
/// the coming frames will run: a press acts in the frame's update, after that frame's steps.
/// </summary>
internal sealed class StepClock
{
    private float accumulator;
    private long lastFrame = -1;
    private float lastFrameTime = -1;
    /// <summary>Frames since the frame time last changed; a steady clock (the headless host) is predicted exactly.</summary>
    private int steadyFrames;

    /// <summary>Takes in the frame that has just ended.</summary>
    public void Observe(GameContext context)
    {
        var time = context.Time;
        if (time.FrameCount == lastFrame) return;
        lastFrame = time.FrameCount;
        steadyFrames = MathF.Abs(time.UnscaledDeltaTime - lastFrameTime) < 1e-6f ? steadyFrames + 1 : 0;
        lastFrameTime = time.UnscaledDeltaTime;
        accumulator += time.FrameDeltaTime;
        int steps = context.StepsLastFrame;
        for (int i = 0; i < steps; i++) accumulator = MathF.Max(0f, accumulator - time.FixedDeltaTime);
        // A step that paused the game drops what was left over.
        if (steps > 0 && time.TimeScale == 0) accumulator = 0;
    }

    /// <summary>The fewest and the most steps the coming frame may run: equal when the frame time is steady.</summary>
    public (int Fewest, int Most) StepsNow(GameContext context)
    {
        if (steadyFrames > 30) return (StepsIn(context, 0), StepsIn(context, 0));
        return (StepsIn(context, 0, 0.6f), StepsIn(context, 0, 1.4f));
    }

    /// <summary>Steps the frame <paramref name="ahead"/> frames from now will run (0: the coming frame).</summary>
    public int StepsIn(GameContext context, int ahead, float frameShare = 1f)
    {
        var time = context.Time;
        float frame = MathF.Min(time.UnscaledDeltaTime > 0 ? time.UnscaledDeltaTime : HeadlessHost.FrameTime, time.MaximumDeltaTime)
            * time.TimeScale * frameShare;
        float fixedStep = time.FixedDeltaTime;
        float a = accumulator;
        int steps = 0;
        for (int f = 0; f <= ahead; f++)
        {
            a += frame;
            steps = 0;
            while (time.TimeScale > 0 && a + fixedStep * 1e-4f >= fixedStep)
            {
                a = MathF.Max(0f, a - fixedStep);
                steps++;
            }
        }
        return steps;
    }
}
