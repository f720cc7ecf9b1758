/*
 * Checks how frame time becomes fixed physics steps, under time scaling, pausing and long stalls.
 * A Counter behaviour counts its FixedUpdate and Update calls and keeps the last delta seen in
 * each, while the tests set the clock through game.Context.Time and run frames of 1/60 s.
 * MakeCounter loads the scene, so it comes first in the tests that count steps.
 */
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Tests.Support;

namespace DuskRunner.Engine.Tests.Time;

public sealed class FixedStepTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private sealed class Counter : Behaviour
    {
        public int Steps;
        public int Frames;
        public float StepDelta;
        public float FrameDelta;
        public bool PauseOnFirstStep;

        public override void FixedUpdate()
        {
            Steps++;
            // The same property is read in both callbacks: here it must give the step length, in
            // Update the scaled frame time.
            StepDelta = Time.DeltaTime;
            if (PauseOnFirstStep && Steps == 1) Time.TimeScale = 0;
        }

        public override void Update()
        {
            Frames++;
            FrameDelta = Time.DeltaTime;
        }
    }

    private Counter MakeCounter()
    {
        var counter = game.StartEmpty().CreateObject("counter").AddComponent<Counter>();
        return counter;
    }

    /// <summary>
    /// Sixty frames are one second, so the expected count is timeScale / step: 0.5 / 0.02 = 25, or
    /// 0.1 / 0.002 = 50.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 60, 50)]
    [InlineData(0.02f, 0.5f, 60, 25)]
    [InlineData(0.002f, 1f, 60, 500)]
    [InlineData(0.002f, 0.1f, 60, 50)]
    [InlineData(1f / 60f, 1f, 60, 60)]
    public void Physics_steps_follow_scaled_time_from_an_accumulator(float step, float timeScale, int frames, int expectedSteps)
    {
        var counter = MakeCounter();
        game.Context.Time.FixedDeltaTime = step;
        game.Context.Time.TimeScale = timeScale;

        game.Step(frames);

        // One step fewer is accepted because rounding in the summed floats can leave the last step
        // just short of due.
        Assert.InRange(counter.Steps, expectedSteps - 1, expectedSteps);
        Assert.Equal(frames, counter.Frames);
        Assert.Equal(step, counter.StepDelta);
        Assert.Equal(timeScale / 60f, counter.FrameDelta, 6);
    }

    [Fact]
    public void At_time_scale_zero_no_steps_run_while_frames_and_update_go_on()
    {
        var counter = MakeCounter();
        game.Step(10);
        int steps = counter.Steps;
        float scaled = game.Context.Time.Time;

        game.Context.Time.TimeScale = 0;
        game.Step(120);

        Assert.Equal(steps, counter.Steps);
        Assert.Equal(130, counter.Frames);
        Assert.Equal(0f, counter.FrameDelta);
        Assert.Equal(scaled, game.Context.Time.Time);
        Assert.Equal(130f / 60f, game.Context.Time.UnscaledTime, 4);
        Assert.Equal(1f / 60f, game.Context.Time.UnscaledDeltaTime);
    }

    [Fact]
    public void A_step_that_pauses_the_game_ends_that_frame_s_catch_up_and_no_backlog_runs_on_resume()
    {
        var counter = MakeCounter();
        counter.PauseOnFirstStep = true;
        game.Context.Time.FixedDeltaTime = 0.002f;

        // A frame of 1/60 s holds 8 steps of 0.002 s, but the first one sets the time scale to 0
        // and the rest must not run.
        game.Step(30);
        Assert.Equal(1, counter.Steps);

        game.Context.Time.TimeScale = 1;
        game.Step();
        // The resumed frame is worth 8.33 steps, so 8 or 9 run on top of the first. Keeping the 7
        // dropped steps would give about 16.
        Assert.InRange(counter.Steps, 9, 10);
    }

    [Fact]
    public void A_long_stalled_frame_runs_only_the_capped_number_of_catch_up_steps()
    {
        var counter = MakeCounter();
        game.Context.Time.FixedDeltaTime = 0.002f;
        float cap = game.Context.Time.MaximumDeltaTime;

        // Uncapped, 5 s would be 2500 steps of 0.002 s. The expected count comes from
        // MaximumDeltaTime, so it follows that setting.
        game.Context.Frame(5f);

        int capped = (int)MathF.Round(cap / 0.002f);
        Assert.InRange(counter.Steps, capped - 1, capped);
        Assert.Equal(counter.Steps, game.Context.StepsLastFrame);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_step_length_that_is_not_positive_is_kept_usable(float value)
    {
        game.Context.Time.FixedDeltaTime = value;
        // NaN > 0 is false, so a stored NaN fails here too.
        Assert.True(game.Context.Time.FixedDeltaTime > 0);
    }

    [Fact]
    public void The_headless_host_advances_exactly_one_sixtieth_of_a_second_per_frame()
    {
        MakeCounter();
        game.Step(600);

        Assert.Equal(600, game.Context.Time.FrameCount);
        Assert.Equal(10f, game.Context.Time.UnscaledTime, 4);
        Assert.Equal(10f, game.Context.Time.Time, 4);
    }
}
