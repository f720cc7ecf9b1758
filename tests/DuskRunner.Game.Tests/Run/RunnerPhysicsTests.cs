/*
 * Checks the runner's movement: landing, take-off, held jumps, walls, falls out of the world,
 * distance and flight. The tests put a RunWorld into an exact state through the player's fields,
 * run a known number of frames or wait on a condition with a frame limit, and compare the outcome.
 * Input goes in either as a direct ClickDown or ClickUp, which acts at once, or as a key on the
 * host, followed by frames that let the runner react. Frames last 1/60 s and physics steps 0.02 s,
 * so a frame does not always hold a step.
 */
using System.Numerics;
using DuskRunner.Engine.Input;
using DuskRunner.Game.Run;

namespace DuskRunner.Game.Tests.Run;

public class RunnerPhysicsTests
{
    [Theory]
    [InlineData(0.3f)]
    [InlineData(3.7f)]
    [InlineData(11.1f)]
    [InlineData(40f)]
    public void A_falling_runner_stands_exactly_on_the_top_with_no_vertical_speed(float height)
    {
        using var world = new RunWorld();
        world.Freeze();
        float top = world.Ground.groundHeight;
        world.Airborne(top + height);

        // Tracked inside the wait's condition, so a dip below the top is caught even if a later
        // frame lifts the runner back.
        float lowest = float.MaxValue;
        world.Run.StepUntil(() =>
        {
            lowest = MathF.Min(lowest, world.RunnerY);
            return world.Player.isGrounded;
        }, "landed", 600);
        Assert.Equal(top, world.RunnerY);
        Assert.Equal(0f, world.Player.hiz.Y);
        Assert.True(lowest >= top, $"went down to {lowest} below the top {top}");
    }

    /// <summary>
    /// The distance to the last ground counts in both directions and the limit itself is allowed: 1
    /// and -1 take off, 1.05 and -1.5 do not.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1f, true)]
    [InlineData(-1f, true)]
    [InlineData(1.05f, false)]
    [InlineData(-1.5f, false)]
    [InlineData(6f, false)]
    public void An_airborne_press_takes_off_only_near_the_last_ground(float aboveGround, bool takesOff)
    {
        using var world = new RunWorld();
        world.Freeze();
        world.Airborne(world.Player.groundHeight + aboveGround, verticalSpeed: -7);
        // The fall speed of -7 and the timer at 0.13 are marks: a refused press must leave both,
        // an accepted one sets 50 and 0. No frame runs after the press, so gravity cannot blur the
        // values.
        world.Player.holdingJumpTimer = 0.13f;

        world.Player.ClickDown();

        Assert.Equal(takesOff ? 50f : -7f, world.Player.hiz.Y);
        Assert.Equal(takesOff, world.Player.isHoldingJump);
        Assert.Equal(takesOff ? 0f : 0.13f, world.Player.holdingJumpTimer);
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("tier-up")]
    [InlineData("dead")]
    public void Press_and_release_change_nothing_while_the_run_stands_still(string state)
    {
        using var world = new RunWorld();
        var p = world.Player;
        if (state == "paused") p.isPaused = true;
        if (state == "tier-up") p.isTierUp = true;
        if (state == "dead") p.isDead = true;

        p.ClickDown();
        Assert.True(p.isGrounded);
        Assert.Equal(0f, p.hiz.Y);
        // Set by hand, because the refused press began no hold; the release must leave it on.
        p.isHoldingJump = true;
        p.ClickUp();
        Assert.True(p.isHoldingJump);
    }

    [Fact]
    public void At_speed_zero_a_jump_cannot_be_held_and_at_level_speed_it_can()
    {
        using var stopped = new RunWorld();
        stopped.Freeze();
        // The longest hold depends on the speed and is worked out while the world steps: 0 at
        // speed 0, maxMaxHoldJumpTime at currentSpeedMax.
        stopped.Step();
        Assert.Equal(0f, stopped.Player.maxJumpTime);
        JumpWithSpace(stopped);
        Assert.True(stopped.Player.hiz.Y < 50f, "gravity acts from the first airborne step");
        Assert.False(stopped.Player.isHoldingJump);

        using var running = new RunWorld();
        running.Player.hiz = new Vector2(running.Player.currentSpeedMax, 0);
        running.Step();
        Assert.Equal(running.Player.maxMaxHoldJumpTime, running.Player.maxJumpTime, 3);
        JumpWithSpace(running);
        Assert.Equal(50f, running.Player.hiz.Y);
        Assert.True(running.Player.isHoldingJump);
    }

    private static void JumpWithSpace(RunWorld world)
    {
        world.Run.Host.KeyDown(Key.Space);
        world.Step();
        Assert.False(world.Player.isGrounded);
        // Either outcome ends the wait: the hold timer has started, or gravity has already cut the
        // take-off speed of 50. The caller's assertions tell them apart.
        world.Run.StepUntil(() => world.Player.holdingJumpTimer > 0 || world.Player.hiz.Y < 50f, "the held jump begun", 3);
    }

    [Fact]
    public void Releasing_early_lets_gravity_act_and_holding_longer_than_the_hold_time_changes_nothing()
    {
        float PeakAfterHolding(int frames)
        {
            using var world = new RunWorld();
            world.Player.hiz = new Vector2(world.Player.currentSpeedMax, 0);
            world.Player.maxHizlanma = 0;
            world.Step();
            world.Run.Host.KeyDown(Key.Space);
            float peak = world.RunnerY;
            for (int f = 0; f < 50; f++)
            {
                if (f == frames) world.Run.Host.KeyUp(Key.Space);
                world.Step();
                peak = MathF.Max(peak, world.RunnerY);
            }
            return peak;
        }

        // The hold time is used up within 13 frames, so releasing then or after 40 must give the
        // very same peak. The three worlds share seed and speed, which is why exact equality can
        // be asked for.
        float tap = PeakAfterHolding(2), full = PeakAfterHolding(13), longer = PeakAfterHolding(40);
        Assert.True(tap + 5 < full, $"tap {tap}, full {full}");
        Assert.Equal(full, longer);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void Meeting_the_side_of_a_higher_segment_stops_the_world_and_the_fall_respawns_the_runner(bool immune, int healthAfter)
    {
        using var world = new RunWorld();
        var ground = world.Ground.Transform;
        var p = world.Player;
        // The extra 0.3 is less than the 20 * 0.02 = 0.4 scrolled in one step, so the first step
        // already meets the side.
        ground.Position = new Vector3(Player.RespawnX + 0.3f + 30f, ground.Position.Y, 0);
        world.Airborne(world.Ground.groundHeight - 2f);
        p.hiz.X = 20;
        p.isImmune = immune;
        // Read before the fall, because the respawn puts the runner 100 above this height.
        float lastGround = p.groundHeight;

        world.Step();
        Assert.Equal(0f, p.hiz.X);

        world.Run.StepUntil(() => world.RunnerY > 50, "the runner is put back above the world", 300);
        Assert.Equal(healthAfter, p.Health);
        Assert.Equal(new Vector3(Player.RespawnX, lastGround + 100, 0), p.Transform.Position);
        Assert.Equal(5f, p.hiz.X);
    }

    [Fact]
    public void A_runner_stopped_by_a_wall_cannot_hover_in_front_of_it_by_pressing_and_falls_out()
    {
        using var world = new RunWorld();
        var ground = world.Ground.Transform;
        var p = world.Player;
        ground.Position = new Vector3(Player.RespawnX + 0.3f + 30f, ground.Position.Y, 0);
        world.Airborne(world.Ground.groundHeight - 2f);
        // The last ground is set level with the runner, so presses in front of the wall count as
        // near the ground and are allowed.
        p.groundHeight = world.Ground.groundHeight - 2f;
        p.hiz.X = 20;
        world.Step();
        Assert.Equal(0f, p.hiz.X);

        // A player tapping whenever a take-off near the last ground is allowed.
        bool down = false;
        bool fellOut = world.Run.Host.RunUntil(() =>
        {
            if (down) world.Run.Host.KeyUp(Key.Space);
            else if (MathF.Abs(world.RunnerY - p.groundHeight) <= p.jumpGroundThreshold) world.Run.Host.KeyDown(Key.Space);
            // A press lasts one frame: a key that was down is released in this call and can go
            // down again in the next.
            down = !down && MathF.Abs(world.RunnerY - p.groundHeight) <= p.jumpGroundThreshold;
            return world.RunnerY > 50;
        }, 600);

        Assert.True(fellOut, $"still at {world.RunnerY} with speed {p.hiz.X}");
        Assert.Equal(2, p.Health);
        Assert.Equal(5f, p.hiz.X);
        Assert.False(p.stoppedByWall);
    }

    [Fact]
    public void On_the_ground_a_speed_above_the_top_speed_is_cut_in_the_same_step()
    {
        using var world = new RunWorld();
        world.Player.hiz = new Vector2(45, 0);
        world.Step();
        Assert.Equal(world.Player.maxXHiz, world.Player.hiz.X);
    }

    [Fact]
    public void Distance_counts_a_tenth_of_the_world_scrolled()
    {
        using var world = new RunWorld();
        world.Player.hiz = new Vector2(30, 0);
        world.Player.maxHizlanma = 0;
        float before = world.Player.distance;
        // Six frames of 1/60 s make five steps of 0.02 s, each adding 30 * 0.02 / 10 = 0.06, so
        // 0.3 in all.
        world.Step(6);
        Assert.Equal(before + 5 * 30 * 0.02f / 10f, world.Player.distance, 3);
    }

    /// <summary>
    /// Missing points are counted from 3: at health 1 two are missing, so a distance of 0.3 becomes
    /// 0.3 * 1.10 = 0.33.
    /// </summary>
    [Theory]
    [InlineData(3, 1.0f)]
    [InlineData(2, 1.05f)]
    [InlineData(1, 1.10f)]
    public void With_sacrifice_every_missing_point_counts_five_percent_more_distance(int health, float share)
    {
        using var world = new RunWorld();
        world.Player.hiz = new Vector2(30, 0);
        world.Player.maxHizlanma = 0;
        world.Player.Health = health;
        world.Abilities.Sacrife = true;
        float before = world.Player.distance;
        world.Step(6);
        Assert.Equal(before + 5 * 30 * 0.02f / 10f * share, world.Player.distance, 4);
    }

    [Fact]
    public void While_flight_lifts_the_runner_it_rises_at_twenty_and_cruises_at_a_hundred_from_height_22()
    {
        using var world = new RunWorld();
        world.Freeze();
        world.Airborne(10);
        world.Abilities.FlyGravity = true;
        world.Step(2);
        float y = world.RunnerY;
        // Set again so that the measured step runs with the lift on: one step at 20 raises the
        // runner by 0.4.
        world.Abilities.FlyGravity = true;
        world.Step();
        Assert.Equal(y + 20 * 0.02f, world.RunnerY, 3);

        // Freeze left the forward speed at 0, so the 100 comes from the flight itself.
        world.Airborne(22.5f);
        world.Abilities.FlyGravity = true;
        world.Step();
        Assert.Equal(100f, world.Player.hiz.X);
    }
}
