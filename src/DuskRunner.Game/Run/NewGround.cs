using System.Numerics;
using DuskRunner.Engine.Scenes;
using Pool = DuskRunner.Game.ObjectPool.ObjectPool;

namespace DuskRunner.Game.Run;

/// <summary>
/// One ground segment: a box whose size is its scale. It stands at a fixed place in the world and is drawn where
/// the world's scroll puts it, makes exactly one successor when its right edge comes into view, and is destroyed
/// when its right edge has left the view. What a successor carries is drawn from the world's stream only.
/// </summary>
public sealed class NewGround : Behaviour
{
    /// <summary>Top height of the segment; the runner's feet stand at this height.</summary>
    public float groundHeight;
    /// <summary>x of the right edge before this step's move.</summary>
    public float groundRight;
    /// <summary>x of the right edge of the view.</summary>
    public float screenRight;
    /// <summary>World x of the segment's centre (view x plus the world's scroll).</summary>
    public double worldX;

    /// <summary>The chocolate ability record: while the run has it, segments carry chocolates.</summary>
    public Ability? Choco;
    /// <summary>The star ability record: while the run has it, segments carry more stars.</summary>
    public Ability? Stars;

    /// <summary>Gaps are never drawn narrower than this (unless a jump cannot reach that far).</summary>
    public const float MinimumGap = 5f;

    private Player? player;
    private WorldStream? world;
    private bool didGenerateGround;
    private Transform? own;
    // Sized for a busy segment up front, so that a reused segment seldom has to grow it.
    private readonly HashSet<float> TransformsofObjects = new(64);

    public override void Awake()
    {
        player = LiveScene.FindObjectOfType<Player>();
        world = WorldStream.For(Context);
        var p = Transform.Position;
        var s = Transform.LossyScale;
        groundHeight = p.Y + s.Y * 0.5f;
        worldX = p.X + world.Scrolled;
        var camera = LiveScene.Camera;
        screenRight = (camera.Min.X + camera.Width * 0.5f) * 2f;
    }

    public override void FixedUpdate()
    {
        var transform = own ??= Transform;
        var p = transform.Position;
        var s = transform.LossyScale;
        groundRight = p.X + s.X * 0.5f;
        if (groundRight < 0)
        {
            Destroy(GameObject);
            return;
        }
        if (!didGenerateGround && groundRight < screenRight)
        {
            didGenerateGround = true;
            generateGround();
        }
        double scrolled = world?.Scrolled ?? 0;
        transform.Position = new Vector3((float)(worldX - scrolled), p.Y, 0);
    }

    /// <summary>Makes this segment's successor at a reachable gap and height and populates it from the pool.</summary>
    public void generateGround()
    {
        var runner = player;
        if (runner is null || world is null) return;
        var random = world.NextSegment();
        TransformsofObjects.Clear();
        var scale = Transform.LossyScale;
        float sx = scale.X, sy = scale.Y;

        var next = Instantiate(GameObject);

        // Reach of a fully held jump from this segment's top, for a runner that got here without a stop.
        double right = worldX + sx * 0.5f;
        int level = WorldStream.LevelAt(right);
        float v = world.ReferenceSpeed(right, runner);
        float levelSpeed = runner.LevelTopSpeed(level);
        float g = runner.gravity, j = runner.ziplamaHizi;
        float w = levelSpeed > 0 ? MathF.Min(1f, v / levelSpeed) * runner.maxMaxHoldJumpTime : 0f;
        float tUp = j / -g;
        float h = j * w + (j * tUp + g * tUp * tUp * 0.5f);
        float maxY = groundHeight + 0.7f * h;
        float y = random.Range(1f, maxY);
        float tDown = MathF.Sqrt(MathF.Max(0f, 2f * (maxY - y) / -g));
        float t = tUp * w + tDown;
        float reach = 0.7f * t * v;
        float gap = random.Range(MinimumGap, reach);

        float centreY = Math.Clamp(y - sy * 0.5f, -3.4f, 4f);
        double cx = right + gap + sx * 0.5f;
        float viewCx = (float)(cx - world.Scrolled);
        next.Transform.Position = new Vector3(viewCx, centreY, 0);
        var ground = next.GetComponent<NewGround>()!;
        ground.groundHeight = centreY + sy * 0.5f;
        ground.worldX = cx;
        float top = ground.groundHeight;

        int m = 0, f = 0;
        if (level == 0) m = random.Range(0, 2);
        if (level == 1)
        {
            m = random.Range(0, 2);
            f = random.Range(0, 2);
        }
        if (level == 2)
        {
            m = random.Range(0, 3);
            f = random.Range(0, 2);
        }
        if (level == 3)
        {
            int k = (int)Math.Floor(WorldStream.MetresAt(cx)) / RunTuning.MonsterRampMetres + 1;
            m = random.Range(0, k);
            f = random.Range(0, k);
        }

        // Drawn whether or not the aura is on, so that the rest of the segment is the same either way.
        int r = random.Range(1, 3);
        var abilities = runner.abilityController;
        if (abilities is { TerrifyingAura: true })
        {
            if (r == 1)
            {
                if (m > 0) m--;
                else if (f > 0) f--;
            }
            else if (r == 2)
            {
                if (f > 0) f--;
                else if (m > 0) m--;
            }
        }

        // Every place is drawn even when the pool has nothing left to lend, for the same reason.
        var pool = Pool.For(this);
        float monsterBand = (sx - 1f) / 3f, pickupBand = (sx - 1f) / 2f;
        for (int i = 0; i < m; i++)
        {
            float mx = random.Range(-monsterBand, monsterBand);
            TransformsofObjects.Add(mx);
            TransformsofObjects.Add(mx + 1);
            TransformsofObjects.Add(mx + 2);
            TransformsofObjects.Add(mx - 1);
            TransformsofObjects.Add(mx - 2);
            if (pool?.GetObjectFromPool(Pool.MonsterPool) is { } monster)
                monster.Transform.Position = new Vector3(viewCx + mx, top, 0);
        }
        for (int i = 0; i < f; i++)
        {
            int d = random.Range(10, 15);
            float fx = FreeX(random, monsterBand);
            TransformsofObjects.Add(fx);
            if (pool?.GetObjectFromPool(Pool.FlyingMonsterPool) is { } flyer)
                flyer.Transform.Position = new Vector3(viewCx + fx, top + d, 0);
        }
        var taken = runner.ActiveAbilities;
        int stars = random.Range(0, 3) + (Stars is not null && taken.Contains(Stars) ? 1 : 0);
        for (int i = 0; i < stars; i++)
        {
            int e = random.Range(1, 5);
            float px = FreeX(random, pickupBand);
            TransformsofObjects.Add(px);
            if (pool?.GetObjectFromPool(Pool.StarPool) is { } star)
                star.Transform.Position = new Vector3(viewCx + px, top + 2 * e, 0);
        }
        // Last, since only a run with the chocolate record draws for it.
        if (Choco is not null && taken.Contains(Choco))
        {
            int n = random.Range(0, 2);
            for (int i = 0; i < n; i++)
            {
                float px = FreeX(random, pickupBand);
                TransformsofObjects.Add(px);
                if (pool?.GetObjectFromPool(Pool.ChocoPool) is { } choco)
                    choco.Transform.Position = new Vector3(viewCx + px, top + 2, 0);
            }
        }
    }

    // Draws an offset from the band round the centre until it is not one of the places already taken.
    private float FreeX(Engine.Mathematics.GameRandom random, float band)
    {
        float x;
        do x = random.Range(-band, band);
        while (TransformsofObjects.Contains(x));
        return x;
    }
}
