/*
 * Checks how the ground ahead is generated: what each segment carries, where it starts and how
 * high it lies, whether its gaps can be jumped, and when segments come and go. Most tests freeze
 * the world and call Generate repeatedly, which makes a segment, counts what left the object pools
 * and then puts everything back. The jump and lifetime tests let the world step instead. Seeds are
 * fixed, so the observed maxima are repeatable.
 */
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Profile;
using DuskRunner.Game.Run;
using Pool = DuskRunner.Game.ObjectPool.ObjectPool;

namespace DuskRunner.Game.Tests.Run;

public class GroundGenerationTests
{
    /// <summary>
    /// The numbers are what one segment took from each pool. Segment has already been destroyed
    /// when the caller gets it, so it is only good for reading its last position and height.
    /// </summary>
    private readonly record struct Generation(NewGround Segment, int Monsters, int Flyers, int Chocolates, int Stars);

    // Makes one successor of the first segment and counts what it took from each pool; then gives everything back.
    private static Generation Generate(RunWorld world)
    {
        var pool = world.Pool;
        int m = pool.CountInPool(Pool.MonsterPool), f = pool.CountInPool(Pool.FlyingMonsterPool);
        int c = pool.CountInPool(Pool.ChocoPool), s = pool.CountInPool(Pool.StarPool);
        // Remembers the segments present beforehand, so the new one can be told apart from them;
        // Single below then also proves that exactly one was made.
        var before = new HashSet<NewGround>(world.Run.Scene.FindGameObjectsWithTag("Grounds").Select(o => o.GetComponent<NewGround>()!));
        world.Ground.generateGround();
        var made = world.Run.Scene.FindGameObjectsWithTag("Grounds").Select(o => o.GetComponent<NewGround>()!).Single(g => !before.Contains(g));
        // What was taken is the count before less the count now, so it must be worked out before
        // anything is given back.
        var result = new Generation(made, m - pool.CountInPool(Pool.MonsterPool), f - pool.CountInPool(Pool.FlyingMonsterPool),
            c - pool.CountInPool(Pool.ChocoPool), s - pool.CountInPool(Pool.StarPool));
        // Ground and flying monsters share the Monster component, so height tells them apart: less
        // than 5 above the segment's top is a ground monster. These must go back first, because
        // the next call takes every active monster that is left.
        GiveBack(world, Pool.MonsterPool, o => o.GetComponent<Monster>() is not null && o.Transform.Position.Y < made.groundHeight + 5);
        GiveBack(world, Pool.FlyingMonsterPool, o => o.GetComponent<Monster>() is not null);
        GiveBack(world, Pool.ChocoPool, o => o.GetComponent<Chocolate>() is not null);
        GiveBack(world, Pool.StarPool, o => o.GetComponent<Star>() is not null);
        world.Run.Scene.Destroy(made.GameObject);
        return result;
    }

    private static void GiveBack(RunWorld world, string poolName, Func<GameObject, bool> kind)
    {
        // Loops over a copy, since returning an object may change the scene's list. Objects with a
        // parent are left alone, as they belong to something else.
        foreach (var o in world.Run.Scene.Objects.ToList())
            if (o.ActiveSelf && !o.IsDestroyed && o.Transform.Parent is null && kind(o)) world.Pool.ReturnObjectToPool(poolName, o);
    }

    [Theory]
    [InlineData(0, 0f, 1, 0)]
    [InlineData(1, 300f, 1, 1)]
    [InlineData(2, 700f, 2, 1)]
    [InlineData(3, 1200f, 2, 2)]
    [InlineData(3, 2000f, 3, 3)]
    public void Monster_counts_grow_with_the_level_and_the_distance(int tier, float distance, int mostGround, int mostFlying)
    {
        // The counts follow the place in the world the successor stands at, whatever the runner's own level.
        using var world = new RunWorld(seed: 11 + tier);
        world.Freeze();
        // Places the successor's centre at the wanted distance, at 10 world units a metre: 300 m
        // is 3000 units beyond RunnerX. The next line confirms that this falls in the level the
        // row names.
        world.Ground.worldX = RunTuning.RunnerX + distance * 10 - RunTuning.SegmentWidth / 2f;
        Assert.Equal(tier, WorldStream.LevelAt(world.Ground.worldX + RunTuning.SegmentWidth / 2f));
        // Comparing the maxima for equality checks both sides: no segment exceeds the limit, and
        // at least one of the 80 reaches it.
        int maxM = 0, maxF = 0;
        for (int i = 0; i < 80; i++)
        {
            var g = Generate(world);
            maxM = Math.Max(maxM, g.Monsters);
            maxF = Math.Max(maxF, g.Flyers);
        }
        Assert.Equal(mostGround, maxM);
        Assert.Equal(mostFlying, maxF);
    }

    [Fact]
    public void The_terrifying_aura_takes_one_monster_away_but_never_below_none()
    {
        using var world = new RunWorld(seed: 5);
        world.Freeze();
        world.Player.Tier = 0;
        world.Abilities.TerrifyingAura = true;
        // At the start a segment has at most one ground monster and no flyer, so taking one away
        // leaves none, and a count of zero must not go negative.
        for (int i = 0; i < 40; i++) Assert.Equal(0, Generate(world).Monsters + Generate(world).Flyers);
    }

    [Fact]
    public void With_the_chocolate_and_star_records_a_segment_carries_up_to_one_chocolate_and_at_least_one_star()
    {
        using var world = new RunWorld(seed: 3);
        world.Freeze();
        var catalogue = Catalogue.For(world.Run.Context);
        world.Player.ActiveAbilities.Add(catalogue.ChocolateAbility!);
        world.Player.ActiveAbilities.Add(catalogue.StarAbility!);
        int maxChoco = 0;
        for (int i = 0; i < 60; i++)
        {
            var g = Generate(world);
            // The star record moves the range up by one from the 0 to 2 that the test without it
            // allows.
            Assert.InRange(g.Stars, 1, 3);
            maxChoco = Math.Max(maxChoco, g.Chocolates);
        }
        Assert.Equal(1, maxChoco);
    }

    [Fact]
    public void Without_those_records_there_are_no_chocolates_and_at_most_two_stars()
    {
        using var world = new RunWorld(seed: 4);
        world.Freeze();
        for (int i = 0; i < 60; i++)
        {
            var g = Generate(world);
            Assert.Equal(0, g.Chocolates);
            Assert.InRange(g.Stars, 0, 2);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(15f)]
    [InlineData(30f)]
    [InlineData(40f)]
    public void A_new_segment_starts_at_or_beyond_the_view_and_its_top_stays_in_the_band(float speed)
    {
        using var world = new RunWorld(seed: 9);
        world.Freeze();
        world.Player.hiz.X = speed;
        // An object's position is its centre, so the right edge is the position plus half the
        // width.
        float groundRight = world.Ground.Transform.Position.X + world.Ground.Transform.LossyScale.X / 2;
        world.Ground.groundRight = groundRight;
        float viewEnd = world.Ground.screenRight + 5;

        for (int i = 0; i < 60; i++)
        {
            var g = Generate(world);
            float left = g.Segment.Transform.Position.X - g.Segment.Transform.LossyScale.X / 2;
            // The limit is the nearer of the view's end and the current ground's end: with 100 and
            // 90, a start at 90 passes. The small allowance absorbs float rounding.
            Assert.True(left >= MathF.Min(viewEnd, groundRight) - 1e-3f, $"segment {i} starts at {left}, before the view's end");
            Assert.InRange(g.Segment.groundHeight, 1.6f - 1e-4f, 9f + 1e-4f);
            Assert.Equal(g.Segment.Transform.Position.Y + 5, g.Segment.groundHeight, 4);
        }
    }

    [Theory]
    [InlineData(0, 7)]
    [InlineData(1, 8)]
    [InlineData(2, 9)]
    [InlineData(3, 10)]
    public void A_fully_held_jump_from_the_last_step_of_each_segment_lands_on_the_next(int tier, int seed)
    {
        // A player who presses at the very edge and holds to the end of the hold time: every generated gap and
        // step up must be cleared that way, at each level's speed. Monsters are kept out of the runner's way.
        const int Gaps = 12;
        using var world = new RunWorld(seed);
        var p = world.Player;
        // The tier is set first because the top speed depends on it; the runner then starts at
        // that speed, so no jump is made while still speeding up.
        p.Tier = tier;
        p.SetMaxSpeed();
        p.hiz.X = p.maxXHiz;
        p.monsterLayerMask = 0;
        int health = p.Health;
        var scene = world.Run.Scene;
        int cleared = 0;
        bool airborne = false;
        GameObject? from = null;

        for (int frame = 0; frame < 60 * 60 && cleared < Gaps; frame++)
        {
            float x = p.Transform.Position.X;
            var under = SegmentUnder(scene, x);
            if (p.isGrounded && under is not null && !airborne)
            {
                // The jump is pressed once less than two and a half frames of travel remain before
                // this edge; at speed 30 that is 30 * 2.5 / 60 = 1.25 units.
                float right = under.Transform.Position.X + under.Transform.LossyScale.X / 2;
                // The last frame on which the runner still stands on this segment.
                if (right - x < p.hiz.X * 2.5f / 60f)
                {
                    from = under;
                    p.ClickDown();
                    airborne = true;
                }
            }
            world.Step();
            // Waiting for isHoldingJump to end as well means the button was held for the full
            // time, and keeps a runner still grounded just after the press from counting as
            // landed.
            if (airborne && p.isGrounded && !p.isHoldingJump)
            {
                p.ClickUp();
                airborne = false;
                var landed = SegmentUnder(scene, p.Transform.Position.X);
                Assert.True(landed is not null && landed != from, $"jump {cleared + 1} at level {tier} landed back on its own segment or nowhere");
                cleared++;
            }
            // Lost health and a position below -10 both count as a fall, so a rescue that costs
            // health does not pass for a cleared gap.
            Assert.True(p.Health == health && p.Transform.Position.Y > -10,
                $"the runner fell into gap {cleared + 1} at level {tier} (speed {p.hiz.X})");
        }
        Assert.Equal(Gaps, cleared);
    }

    /// <summary>The segment whose top spans <paramref name="x"/>, if any.</summary>
    private static GameObject? SegmentUnder(Scene scene, float x)
    {
        // Both edges belong to the segment. Over a gap nothing matches and the result is null.
        foreach (var g in scene.FindGameObjectsWithTag("Grounds"))
        {
            float half = g.Transform.LossyScale.X / 2, cx = g.Transform.Position.X;
            if (x >= cx - half && x <= cx + half) return g;
        }
        return null;
    }

    [Fact]
    public void A_segment_makes_one_successor_as_its_end_comes_into_view_and_goes_once_it_has_left()
    {
        using var world = new RunWorld();
        var scene = world.Run.Scene;
        Assert.Single(scene.FindGameObjectsWithTag("Grounds"));
        world.Player.hiz.X = 30;
        world.Step(3);
        Assert.Equal(2, scene.FindGameObjectsWithTag("Grounds").Count);
        // Twenty more steps with the end still in view must not produce a second successor.
        world.Step(20);
        Assert.Equal(2, scene.FindGameObjectsWithTag("Grounds").Count);

        var first = world.Ground.GameObject;
        var t = first.Transform;
        // Puts the right edge just left of zero: a segment 100 wide gets its centre at -50.01 and
        // its edge at -0.01.
        t.Position = new System.Numerics.Vector3(-t.LossyScale.X / 2 - 0.01f, t.Position.Y, 0);
        world.Step(2);
        Assert.True(first.IsDestroyed);
    }
}
