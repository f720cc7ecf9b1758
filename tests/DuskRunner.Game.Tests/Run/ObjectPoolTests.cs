/*
 * Checks the object pools: lending and returning by name, separation between two games, and the
 * events that send a lent object back. Objects become active when lent and inactive when returned,
 * so ActiveSelf tells the tests whether something is in play. The contact tests place objects at
 * height 30, far above the runner and the ground, in a frozen world, so that only the contact
 * under test can act.
 */
using System.Numerics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Run;
using Pool = DuskRunner.Game.ObjectPool.ObjectPool;

namespace DuskRunner.Game.Tests.Run;

public class ObjectPoolTests
{
    [Theory]
    [InlineData(Pool.MonsterPool)]
    [InlineData(Pool.FlyingMonsterPool)]
    [InlineData(Pool.ChocoPool)]
    [InlineData(Pool.StarPool)]
    public void Each_pool_lends_its_twenty_first_in_first_out_and_never_grows(string poolName)
    {
        using var world = new RunWorld();
        var pool = world.Pool;
        Assert.Same(pool, Pool.Instance);
        Assert.Equal(20, pool.CountInPool(poolName));
        var lent = new List<GameObject>();
        for (int i = 0; i < 20; i++) lent.Add(pool.GetObjectFromPool(poolName)!);
        Assert.All(lent, o => Assert.True(o.ActiveSelf));
        // Twenty distinct objects prove that nothing was lent twice; the next request must give
        // null, not a new object.
        Assert.Equal(20, lent.Distinct().Count());
        Assert.Null(pool.GetObjectFromPool(poolName));

        // The pool is empty at this point, so the returned object is the only one it can lend, and
        // after that it is empty again.
        pool.ReturnObjectToPool(poolName, lent[7]);
        Assert.False(lent[7].ActiveSelf);
        Assert.Same(lent[7], pool.GetObjectFromPool(poolName));
        Assert.Null(pool.GetObjectFromPool(poolName));
    }

    [Fact]
    public void Two_games_side_by_side_on_one_thread_each_use_their_own_pool()
    {
        using var a = new RunWorld(seed: 3);
        using var b = new RunWorld(seed: 4);
        Assert.NotSame(a.Pool, b.Pool);
        string[] names = [Pool.MonsterPool, Pool.FlyingMonsterPool, Pool.ChocoPool, Pool.StarPool];
        // Building a world already plays a frame, which may take objects, so the counts are
        // recorded instead of assumed to be 20.
        int[] bBefore = Array.ConvertAll(names, b.Pool.CountInPool);
        int[] aBefore = Array.ConvertAll(names, a.Pool.CountInPool);

        // Only game A plays: its new segments take monsters and pickups, which scroll out and come back.
        a.Player.isImmune = true;
        a.Step(1200);

        Assert.Equal(bBefore, Array.ConvertAll(names, b.Pool.CountInPool));
        Assert.NotEqual(aBefore, Array.ConvertAll(names, a.Pool.CountInPool));
        Assert.All(b.Run.Scene.FindGameObjectsWithTag("Monster"), m => Assert.Same(b.Run.Context, m.Context));
        // Looking a pool up through a game's own object must give that game's pool, even though
        // both games live on the same thread.
        Assert.Same(a.Pool, Pool.For(a.Player));
        Assert.Same(b.Pool, Pool.For(b.Player));
    }

    [Fact]
    public void An_object_returned_twice_is_lent_twice_and_an_unknown_pool_keeps_it_out_of_play()
    {
        using var world = new RunWorld();
        var pool = world.Pool;
        var star = pool.GetObjectFromPool(Pool.StarPool)!;
        pool.ReturnObjectToPool(Pool.StarPool, star);
        // Returning does not check for duplicates. From a full pool of 20, one loan leaves 19 and
        // two returns make 21; both entries sit at the back, so draining to 2 leaves just this
        // star, twice.
        pool.ReturnObjectToPool(Pool.StarPool, star);
        while (pool.CountInPool(Pool.StarPool) > 2) pool.GetObjectFromPool(Pool.StarPool);
        Assert.Same(star, pool.GetObjectFromPool(Pool.StarPool));
        star.Transform.Position = new Vector3(10, 10, 0);
        Assert.Same(star, pool.GetObjectFromPool(Pool.StarPool));

        // An unknown name still switches the object off but stores it nowhere, so a later request
        // under that name gives null.
        pool.ReturnObjectToPool("Nowhere", star);
        Assert.False(star.ActiveSelf);
        Assert.Null(pool.GetObjectFromPool("Nowhere"));
    }

    /// <summary>
    /// The rows close in on the limit: -7.674948 still stays out, while -7.7 goes back. With the
    /// speed at zero, position alone decides.
    /// </summary>
    [Theory]
    [InlineData(Pool.MonsterPool, -7.6f, true)]
    [InlineData(Pool.ChocoPool, -7.674948f, true)]
    [InlineData(Pool.StarPool, -7.7f, false)]
    [InlineData(Pool.MonsterPool, -8.5f, false)]
    public void Lent_objects_scroll_with_the_runner_and_go_back_once_past_the_left_limit(string poolName, float x, bool staysOut)
    {
        using var world = new RunWorld();
        world.Freeze();
        var obj = world.Pool.GetObjectFromPool(poolName)!;
        obj.Transform.Position = new Vector3(x, 30, 0);
        world.Step();
        Assert.Equal(staysOut, obj.ActiveSelf);

        // A fresh object is used because the first may have gone back. At speed 25 one physics
        // step of 0.02 s moves it 0.5, from 40 to 39.5.
        var moving = world.Pool.GetObjectFromPool(poolName)!;
        moving.Transform.Position = new Vector3(40, 30, 0);
        world.Player.hiz.X = 25;
        world.Step();
        Assert.Equal(40 - 25 * 0.02f, moving.Transform.Position.X, 3);
    }

    /// <summary>
    /// The monster further left gives way. At exactly the same x neither is further left, so both
    /// stay.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, false)]
    [InlineData(0f, false, false)]
    public void Of_two_monsters_that_touch_only_the_left_one_goes_back(float apart, bool leftGoes, bool rightGoes)
    {
        using var world = new RunWorld();
        world.Freeze();
        var left = world.Pool.GetObjectFromPool(Pool.MonsterPool)!;
        var right = world.Pool.GetObjectFromPool(Pool.MonsterPool)!;
        left.Transform.Position = new Vector3(40, 30, 0);
        right.Transform.Position = new Vector3(40 + apart, 30, 0);
        world.Step(2);
        Assert.Equal(!leftGoes, left.ActiveSelf);
        Assert.Equal(!rightGoes, right.ActiveSelf);
    }

    [Fact]
    public void A_monster_touched_by_an_attack_goes_back()
    {
        using var world = new RunWorld();
        world.Freeze();
        var monster = world.Pool.GetObjectFromPool(Pool.MonsterPool)!;
        monster.Transform.Position = new Vector3(40, 30, 0);
        // The 2 by 2 box centred at y = 31 reaches down to 30, where the monster stands. The
        // strike carries both the tag and the layer of an attack.
        var attack = world.Run.Scene.CreateObject("Strike");
        attack.Tag = "Attack";
        attack.Layer = GameLayers.Attack;
        attack.AddComponent<Engine.Physics.BoxCollider2D>().Size = new Vector2(2, 2);
        attack.Transform.Position = new Vector3(40, 31, 0);
        world.Step(2);
        Assert.False(monster.ActiveSelf);
    }
}
