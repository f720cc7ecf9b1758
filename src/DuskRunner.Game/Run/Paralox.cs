using System.Numerics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Engine.Time;

namespace DuskRunner.Game.Run;

/// <summary>A background layer that drifts left at the runner's speed divided by its depth and wraps round.</summary>
public sealed class Paralox : Behaviour
{
    /// <summary>Divisor of the runner's speed: a layer of depth 4 moves a quarter as fast as one of depth 1.</summary>
    public float depth = 1f;
    public Player? player;

    // Looked up once: the layer moves every frame of a run, fifteen layers at a time.
    private Transform? own;
    private GameTime? time;
    private string? checkedName;
    private bool sky;

    public override void Awake()
    {
        player = Find(ObjectNames.Player)?.GetComponent<Player>();
        own = Transform;
        time = Time;
    }

    public override void Update()
    {
        if (player is null || player.isPaused) return;
        var transform = own ??= Transform;
        // Layers stand at the top of the hierarchy, where the world position is the local one.
        bool top = transform.Parent is null;
        var p = top ? transform.LocalPosition : transform.Position;
        // Per frame by the physics step length, not the frame time: the layers keep their pace in slow motion.
        float x = p.X - player.hiz.X / depth * (time ??= Time).FixedDeltaTime;
        // The sun and the moon swap names at dusk and dawn: the wrap is worked out again only when the name changes.
        var name = GameObject.Name;
        if (!ReferenceEquals(name, checkedName))
        {
            checkedName = name;
            sky = name == ObjectNames.Sun || name == ObjectNames.Moon;
        }
        if (sky)
        {
            if (x <= -5f) x = 65f;
        }
        else if (x <= -10f)
        {
            x = 100f;
        }
        if (top) transform.LocalPosition = new Vector3(x, p.Y, 0);
        else transform.Position = new Vector3(x, p.Y, 0);
    }
}
