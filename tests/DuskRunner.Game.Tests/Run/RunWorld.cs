using System.Numerics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Abilities;
using DuskRunner.Game.Interface;
using DuskRunner.Game.Run;
using DuskRunner.Game.Tests.Support;
using Pool = DuskRunner.Game.ObjectPool.ObjectPool;

namespace DuskRunner.Game.Tests.Run;

/// <summary>The run scene's world as tests need it: the runner, the first segment, the pool, the interface.</summary>
internal sealed class RunWorld : IDisposable
{
    public RunWorld(int seed = 7)
    {
        Run = new RunFixture(seed: seed);
        Run.Host.Step();
        Player = Run.Get<Player>("Player");
        Ground = Run.Get<NewGround>("Ground");
        Pool = Run.Get<Pool>("ObjectPool");
        Abilities = Run.Get<AbilityController>("AbilityController");
        Ui = Run.Get<UIController>("CanvasUI");
    }

    public RunFixture Run { get; }
    public Player Player { get; }
    public NewGround Ground { get; }
    public Pool Pool { get; }
    public AbilityController Abilities { get; }
    public UIController Ui { get; }

    public float RunnerY => Player.Transform.Position.Y;

    /// <summary>Stops the world: no speed and no acceleration, so nothing scrolls and the first segment never generates.</summary>
    public void Freeze()
    {
        Player.hiz = Vector2.Zero;
        Player.maxHizlanma = 0;
    }

    /// <summary>Puts the runner in the air at <paramref name="y"/> with the given vertical speed.</summary>
    public void Airborne(float y, float verticalSpeed = 0)
    {
        Player.isGrounded = false;
        Player.isHoldingJump = false;
        Player.hiz.Y = verticalSpeed;
        Player.Transform.Position = new Vector3(Game.Run.Player.RespawnX, y, 0);
    }

    /// <summary>Lends a ground monster and stands it right in front of the runner's contact line.</summary>
    public GameObject MonsterInFront()
    {
        var monster = Pool.GetObjectFromPool(Pool.MonsterPool)!;
        var p = Player.Transform.Position;
        monster.Transform.Position = new Vector3(p.X + 0.5f, p.Y, 0);
        return monster;
    }

    public void Step(int frames = 1) => Run.Host.RunFrames(frames);

    public void Dispose() => Run.Dispose();
}
