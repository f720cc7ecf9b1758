/*
 * Checks the length of a sugar rush, its effect on speed and its memory use, alone and together
 * with slow motion, a tier-up and a speed boost. Rushes start either directly, through StartRush,
 * or by touching a chocolate with the controller's counter at zero. FramesUntilRushEnds then steps
 * the run and counts, and the count is compared with the length of the chocolate clip. The tests
 * take the top speed before the rush, since the rush raises it and has to give back exactly what
 * it added.
 */
using DuskRunner.Engine.Mathematics;
using DuskRunner.Game.Abilities;

namespace DuskRunner.Game.Tests.Abilities;

public class SugarRushTests
{
    /// <summary>
    /// The routine runs up to its first wait inside this call, so the rush state can be read
    /// without stepping a frame.
    /// </summary>
    private static void StartRush(AbilityRun run) => run.Player.StartRoutine(run.Controller.SugarRush());

    /// <summary>
    /// Counts from one and returns the frame in which the rush was first seen over, or −1 if it
    /// outlasts the limit. With −1 the range checks on the length fail.
    /// </summary>
    private static int FramesUntilRushEnds(AbilityRun run, int max)
    {
        for (int i = 1; i <= max; i++)
        {
            run.Frames(1);
            if (!run.Controller.inSugarRush) return i;
        }
        return -1;
    }

    [Fact]
    public void A_rush_lasts_as_long_as_the_chocolate_clip_and_gives_half_the_top_speed()
    {
        using var run = new AbilityRun();
        run.Frames(2);
        float top = run.Player.maxXHiz;
        var sprite = run.Player.GetComponent<Engine.Rendering.SpriteRenderer>()!;
        var colour = sprite.Color;
        StartRush(run);
        Assert.True(run.Controller.inSugarRush);
        Assert.Equal(top * 1.5f, run.Player.maxXHiz, 3);
        Assert.Equal(new Color(244f / 255f, 1, 0, 1), sprite.Color);
        Assert.True(run.Controller.ChocoParticles!.IsPlaying);

        int frames = FramesUntilRushEnds(run, 1000);
        float clip = run.Player.Choco!.Length;
        // The tolerance of 0.05 seconds is three frames either way.
        Assert.InRange(frames / 60f, clip - 0.05f, clip + 0.05f);
        Assert.Equal(top, run.Player.maxXHiz, 3);
        Assert.Equal(colour, sprite.Color);
        // The end of a rush leaves the counter full again, ready to count down to the next.
        Assert.Equal(AbilityController.ChocolatesPerRush, run.Controller.chocoCount);
        Assert.False(run.Controller.ChocoParticles.IsPlaying);
    }

    // A chocolate taken in the middle of a rush is an ordinary run frame: its kick comes at once and costs no memory.
    [Fact]
    public void Chocolates_taken_during_a_rush_kick_at_once_and_allocate_nothing()
    {
        using var run = new AbilityRun();
        run.Frames(2);
        StartRush(run);
        var pool = ObjectPool.ObjectPool.For(run.Player)!;
        // The first chocolate warms the path up; the next ones are counted.
        for (int taken = 0; taken < 4; taken++)
        {
            var chocolate = pool.GetObjectFromPool(ObjectPool.ObjectPool.ChocoPool)!.GetComponent<DuskRunner.Game.Run.Chocolate>()!;
            // At zero the next chocolate sets off the rush path; resetting it each time makes all
            // four passes take that path.
            run.Controller.chocoCount = 0;
            float speed = run.Player.hiz.X;
            // The reading covers this thread and encloses just the touch, so the pool and
            // component lookups above are not counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Player.touchChocolate(chocolate);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            // No frame has run since the speed was read, so the comparison can be exact.
            Assert.Equal(speed + AbilityRules.SugarRushKick, run.Player.hiz.X);
            Assert.True(run.Controller.inSugarRush);
            if (taken > 0) Assert.Equal(0, used);
        }
    }

    // Every rush of a run after the first runs in the routine of the one before: starting it costs no memory, and it
    // is a whole rush each time.
    [Fact]
    public void Rushes_begun_by_chocolates_after_the_first_allocate_nothing()
    {
        using var run = new AbilityRun();
        run.Frames(2);
        var pool = ObjectPool.ObjectPool.For(run.Player)!;
        float top = run.Player.maxXHiz;
        for (int rush = 0; rush < 3; rush++)
        {
            var chocolate = pool.GetObjectFromPool(ObjectPool.ObjectPool.ChocoPool)!.GetComponent<DuskRunner.Game.Run.Chocolate>()!;
            // The counter came back full from the rush before, so it has to be emptied for this
            // chocolate to begin one.
            run.Controller.chocoCount = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Player.touchChocolate(chocolate);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(run.Controller.inSugarRush);
            Assert.Equal(top * 1.5f, run.Player.maxXHiz, 3);
            if (rush > 0) Assert.Equal(0, used);

            int frames = FramesUntilRushEnds(run, 1000);
            Assert.InRange(frames / 60f, run.Player.Choco!.Length - 0.05f, run.Player.Choco.Length + 0.05f);
            // Checking the speed after each rush shows that bonuses do not pile up when the
            // routine is reused.
            Assert.Equal(top, run.Player.maxXHiz, 3);
            Assert.Equal(AbilityController.ChocolatesPerRush, run.Controller.chocoCount);
        }
    }

    [Fact]
    public void A_rush_in_slow_motion_follows_the_lowered_pitch()
    {
        using var run = new AbilityRun();
        var slow = run.Give(AbilityIds.SlowMotion);
        run.Frames(1);
        run.Controller.SlowmotionAbility(slow);
        run.Frames(1);
        StartRush(run);

        // The pitch climbs from 0.1 to 1 over 9 s (4.95 s of clip), the rest of the clip plays at 1.
        float clip = run.Player.Choco!.Length;
        // A clip of 10 seconds, for example, would last 9 + 5.05 = 14.05 seconds.
        float expected = 9 + (clip - 4.95f);
        int frames = FramesUntilRushEnds(run, 2000);
        Assert.InRange(frames / 60f, expected - 0.3f, expected + 0.3f);
    }

    [Fact]
    public void A_rush_that_spans_a_tier_up_choice_leaves_the_new_level_speed_whole()
    {
        using var run = new AbilityRun();
        var pool = run.Fixture.Get<Game.Profile.UIControllerTitle>("UIControllerTitle").UseAbleAbilities;
        run.Frames(2);
        // With one ability left to offer, the choice made below is known in advance.
        pool.Clear();
        pool.Add(run.Record(AbilityIds.Lightweight));
        StartRush(run);
        // The rush's bonus was worked out from the first level's speed and stays that amount when
        // the level changes.
        float bonus = run.Player.maxXHiz - run.Player.Level1Speed;
        // Setting the distance to the threshold brings the tier-up on without running there.
        run.Player.distance = run.Player.Tier1meter;
        run.Fixture.StepUntil(() => run.Fixture.Scene.Find("Choose 1 Button") is not null, "offers shown", 10);
        run.Frames(1);
        run.Fixture.Host.Click("Choose 1 Button");
        Assert.False(run.Player.isTierUp);
        Assert.True(run.Controller.inSugarRush);
        Assert.Equal(run.Player.Level2Speed + bonus, run.Player.maxXHiz, 3);

        Assert.True(FramesUntilRushEnds(run, 1000) > 0);
        // Taking back a stored amount leaves the second level's speed; dividing by 1.5 instead
        // would give a wrong value here.
        Assert.Equal(run.Player.Level2Speed, run.Player.maxXHiz, 3);
    }

    [Fact]
    public void A_chocolate_during_a_rush_adds_speed_without_lengthening_it()
    {
        using var run = new AbilityRun();
        run.Frames(2);
        StartRush(run);
        run.Seconds(3);
        float top = run.Player.maxXHiz;
        run.Player.hiz.X = 10;
        // Started during a rush, the routine gives only its kick of 5, from 10 to 15, and leaves
        // the top speed as it was.
        StartRush(run);
        Assert.Equal(15, run.Player.hiz.X, 3);
        Assert.Equal(top, run.Player.maxXHiz, 3);
        int frames = FramesUntilRushEnds(run, 1000);
        // Three seconds were spent before the second start, so the clip's length less three
        // remains; a restarted rush would take the full length.
        Assert.InRange(frames / 60f, run.Player.Choco!.Length - 3.1f, run.Player.Choco.Length - 2.9f);
    }

    [Fact]
    public void A_boost_taken_during_a_rush_ignores_the_rush_bonus_and_the_rush_takes_back_only_its_own()
    {
        using var run = new AbilityRun();
        run.Frames(2);
        float level = run.Player.maxXHiz;
        StartRush(run);
        run.Frames(1);
        run.Give(AbilityIds.SpeedBoost1);
        run.Frames(1);
        // With a level speed of 10 this is 15 + 2 = 17; a boost reckoned from the raised speed
        // would give 18.
        Assert.Equal(level * 1.5f + level * 0.2f, run.Player.maxXHiz, 3);
        FramesUntilRushEnds(run, 1000);
        // The rush removes its 5 and leaves the boost: 17 − 5 = 12, which is 10 × 1.2.
        Assert.Equal(level * 1.2f, run.Player.maxXHiz, 3);
    }
}
