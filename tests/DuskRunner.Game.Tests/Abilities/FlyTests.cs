/*
 * Follows a flight through its phases in a real run: FlyGravity holds until the distance is
 * covered, while Flying, the shield and the particles last until a second after landing. Lengths
 * are checked in frames at 60 a second.
 */
using DuskRunner.Game.Abilities;

namespace DuskRunner.Game.Tests.Abilities;

public class FlyTests
{
    [Fact]
    public void Fly_rises_covers_a_hundred_metres_comes_down_and_ends_a_second_after_landing()
    {
        using var run = new AbilityRun();
        var fly = run.Give(AbilityIds.Fly);
        run.Frames(1);
        // The second flight shows that the first left no state behind that would spoil a new one.
        for (int flight = 0; flight < 2; flight++)
        {
            run.Seconds(1);
            float start = run.Player.distance;
            run.Controller.FlyAway(fly);
            run.Frames(1);

            var c = run.Controller;
            Assert.True(c.Flying);
            Assert.True(c.FlyGravity);
            Assert.True(c.WitchShield!.Visible);
            Assert.True(c.FlyParticles!.IsPlaying);
            Assert.Equal(fly.cooldown, c.FlyAwayCooldownTime, 1);

            // The limit is a minute of frames.
            run.Fixture.StepUntil(() => !c.FlyGravity, "flight over", 60 * 60);
            Assert.True(run.Player.distance >= start + c.FlyMeters);
            Assert.True(c.Flying);

            run.Fixture.StepUntil(() => run.Player.isGrounded, "landed", 60 * 20);
            Assert.True(c.Flying);
            // The checks at 0.9 and 1.1 seconds bracket the one-second delay.
            run.Seconds(0.9f);
            Assert.True(c.Flying);
            run.Seconds(0.2f);
            Assert.False(c.Flying);
            Assert.False(c.WitchShield.Visible);
            Assert.False(c.FlyParticles.IsPlaying);
        }
    }
}
