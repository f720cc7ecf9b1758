/*
 * Checks that the bot's runner model gives the same answers with its box-skipping shortcut as
 * without it. The bot plays one seeded run, and on each frame of ordinary play two models capture
 * the same scene and are asked the same questions about running on, jumping and releasing.
 * Counters collected on the way prove that the run contained enough jumps, monster hits and
 * airborne frames for the agreement to mean something.
 */
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Autoplay;
using DuskRunner.Game.Run;
using DuskRunner.Game.Tests.Support;

namespace DuskRunner.Game.Tests.Autoplay;

public class RunnerModelTests
{
    // The bot's choices are a function of these answers, so each one must be the same to the bit whether the box tests
    // skip the boxes that cannot answer or test them all.
    [Theory]
    [InlineData(7)]
    [InlineData(1234)]
    public void Every_answer_is_the_same_whether_the_box_tests_skip_boxes_or_test_every_box(int seed)
    {
        using var run = new RunFixture(seed: seed);
        var bot = new AutoplayBot(run.Context);
        var runner = run.Get<Player>("Player");
        var scratch = new List<GameObject>();
        var early = new RunnerModel();
        // This model tests every box and serves as the reference for the other.
        var every = new RunnerModel { SkipsBoxes = false };
        int compared = 0, hits = 0, airborne = 0;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            bot.BeforeFrame();
            run.Host.Step();
            if (runner.isDead || runner.isTierUp || runner.isPaused || runner.isScoreScreenAppeared) continue;
            float step = run.Context.Time.FixedDeltaTime;
            if (!runner.isGrounded) airborne++;
            // Both captures happen between the same two steps, so the models see the same state.
            // They use the scratch list one after the other.
            early.Capture(run.Scene, runner, scratch, step);
            every.Capture(run.Scene, runner, scratch, step);
            Assert.Equal(every.RunOn(40), early.RunOn(40));
            for (int delay = 0; delay <= 3; delay++)
                for (int hold = 1; hold <= 11; hold++)
                {
                    var expected = every.Jump(delay, hold, 160, out float expectedMargin);
                    Assert.Equal(expected, early.Jump(delay, hold, 160, out float margin));
                    // Comparing bits is stricter than comparing floats, which would take 0 and -0
                    // as equal.
                    Assert.Equal(BitConverter.SingleToInt32Bits(expectedMargin), BitConverter.SingleToInt32Bits(margin));
                    if (expected == Outcome.HitMonster) hits++;
                    compared++;
                }
            for (int release = 0; release <= 12; release++)
            {
                var expected = every.ReleaseAfter(release, 160, out float expectedMargin);
                Assert.Equal(expected, early.ReleaseAfter(release, 160, out float margin));
                Assert.Equal(BitConverter.SingleToInt32Bits(expectedMargin), BitConverter.SingleToInt32Bits(margin));
            }
        }
        // Each compared frame adds 4 delays times 11 holds, 44 jumps, so this needs at least 228
        // frames of ordinary play (228 * 44 = 10,032).
        Assert.True(compared > 10_000, $"{compared} jumps compared");
        // The monsters must have mattered in some of them, or the comparison says nothing.
        Assert.True(hits > 100, $"{hits} jumps hit a monster");
        Assert.True(airborne > 100, $"{airborne} frames in the air");
    }
}
