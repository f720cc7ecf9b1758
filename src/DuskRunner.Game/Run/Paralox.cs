using System.Numerics;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Game.Run;

/// <summary>A background layer that drifts left at the runner's speed divided by its depth and wraps round.</summary>
public sealed class Paralox : Behaviour
{
    /// <summary>Divisor of the runner's speed: a layer of depth 4 moves a quarter as fast as one of depth 1.</summary>
    public float depth = 1f;
    public Player? player;

    public override void Awake()
    {
        player = Find(ObjectNames.Player)?.GetComponent<Player>();
    }

    public override void Update()
    {
        if (player is null || player.isPaused) return;
        var p = Transform.Position;
        // Per frame by the physics step length, not the frame time: the layers keep their pace in slow motion.
        float x = p.X - player.hiz.X / depth * Time.FixedDeltaTime;
        var name = GameObject.Name;
        if (name == ObjectNames.Sun || name == ObjectNames.Moon)
        {
            if (x <= -5f) x = 65f;
        }
        else if (x <= -10f)
        {
            x = 100f;
        }
        Transform.Position = new Vector3(x, p.Y, 0);
    }
}
