using System.Numerics;
using DuskRunner.Engine.Scenes;
using DuskRunner.Game.Abilities;
using Pool = DuskRunner.Game.ObjectPool.ObjectPool;

namespace DuskRunner.Game.Run;

/// <summary>
/// One ground segment: a box whose size is its scale. It scrolls left with the runner's speed, makes exactly one
/// successor when its right edge comes into view, and is destroyed when its right edge has left the view.
/// </summary>
public sealed class NewGround : Behaviour
{
    /// <summary>Top height of the segment; the runner's feet stand at this height.</summary>
    public float groundHeight;
    /// <summary>x of the right edge before this step's move.</summary>
    public float groundRight;
    /// <summary>x of the right edge of the view.</summary>
    public float screenRight;

    /// <summary>The chocolate ability record: while the run has it, segments carry chocolates.</summary>
    public Ability? Choco;
    /// <summary>The star ability record: while the run has it, segments carry more stars.</summary>
    public Ability? Stars;

    private Player? player;
    private bool didGenerateGround;
    // Sized for a busy segment up front, so that a reused segment seldom has to grow it.
    private readonly HashSet<float> TransformsofObjects = new(64);

    public override void Awake()
    {
        player = LiveScene.FindObjectOfType<Player>();
        var p = Transform.Position;
        var s = Transform.LossyScale;
        groundHeight = p.Y + s.Y * 0.5f;
        var camera = LiveScene.Camera;
        screenRight = (camera.Min.X + camera.Width * 0.5f) * 2f;
    }

    public override void FixedUpdate()
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        float v = player?.hiz.X ?? 0f;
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
        Transform.Position = new Vector3(p.X - v * Time.DeltaTime, p.Y, 0);
    }

    /// <summary>Makes this segment's successor at a reachable gap and height and populates it from the pool.</summary>
    public void generateGround()
    {
        var runner = player;
        if (runner is null) return;
        var random = Random;
        var scale = Transform.LossyScale;
        float sx = scale.X, sy = scale.Y;

        var next = Instantiate(GameObject);

        // Reach of a fully held jump from this segment's top.
        float g = runner.gravity, j = runner.ziplamaHizi, w = runner.maxJumpTime;
        float tUp = j / -g;
        float h = j * w + (j * tUp + g * tUp * tUp * 0.5f);
        float maxY = groundHeight + 0.7f * h;
        float y = random.Range(1f, maxY);
        float tDown = MathF.Sqrt(MathF.Max(0f, 2f * (maxY - y) / -g));
        float t = tUp * w + tDown;
        var abilities = runner.abilityController;
        bool flying = abilities is { Flying: true };
        float reach = flying ? 0.7f * t : 0.7f * t * runner.hiz.X;
        float x = random.Range(screenRight + 5f, groundRight + reach);

        float centreY = Math.Clamp(y - sy * 0.5f, -3.4f, 4f);
        float cx = x + sx * 0.5f;
        next.Transform.Position = new Vector3(cx, centreY, 0);
        var ground = next.GetComponent<NewGround>()!;
        ground.groundHeight = centreY + sy * 0.5f;
        float top = ground.groundHeight;

        int m = 0, f = 0;
        int tier = runner.Tier;
        if (tier == 0) m = random.Range(0, 2);
        if (tier == 1)
        {
            m = random.Range(0, 2);
            f = random.Range(0, 2);
        }
        if (tier == 2)
        {
            m = random.Range(0, 3);
            f = random.Range(0, 2);
        }
        if (tier == 3)
        {
            int k = (int)MathF.Floor(runner.distance) / RunTuning.MonsterRampMetres + 1;
            m = random.Range(0, k);
            f = random.Range(0, k);
        }

        if (abilities is { TerrifyingAura: true })
        {
            int r = random.Range(1, 3);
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

        var pool = Pool.For(this);
        if (pool is null) return;
        float monsterBand = (sx - 1f) / 3f, pickupBand = (sx - 1f) / 2f;
        for (int i = 0; i < m; i++)
        {
            var monster = pool.GetObjectFromPool(Pool.MonsterPool);
            if (monster is null) continue;
            float mx = random.Range(cx - monsterBand, cx + monsterBand);
            monster.Transform.Position = new Vector3(mx, top, 0);
            TransformsofObjects.Add(mx);
            TransformsofObjects.Add(mx + 1);
            TransformsofObjects.Add(mx + 2);
            TransformsofObjects.Add(mx - 1);
            TransformsofObjects.Add(mx - 2);
        }
        for (int i = 0; i < f; i++)
        {
            var flyer = pool.GetObjectFromPool(Pool.FlyingMonsterPool);
            if (flyer is null) continue;
            int d = random.Range(10, 15);
            float fx = FreeX(random, cx, monsterBand);
            flyer.Transform.Position = new Vector3(fx, top + d, 0);
            TransformsofObjects.Add(fx);
        }
        var taken = runner.ActiveAbilities;
        if (Choco is not null && taken.Contains(Choco))
        {
            int n = random.Range(0, 2);
            for (int i = 0; i < n; i++)
            {
                var choco = pool.GetObjectFromPool(Pool.ChocoPool);
                if (choco is null) continue;
                float px = FreeX(random, cx, pickupBand);
                choco.Transform.Position = new Vector3(px, top + 2, 0);
                TransformsofObjects.Add(px);
            }
        }
        int stars = Stars is not null && taken.Contains(Stars) ? random.Range(1, 4) : random.Range(0, 3);
        for (int i = 0; i < stars; i++)
        {
            var star = pool.GetObjectFromPool(Pool.StarPool);
            if (star is null) continue;
            int e = random.Range(1, 5);
            float px = FreeX(random, cx, pickupBand);
            star.Transform.Position = new Vector3(px, top + 2 * e, 0);
            TransformsofObjects.Add(px);
        }
    }

    // Draws x from the band round the centre until it is not one of the positions already taken.
    private float FreeX(Engine.Mathematics.GameRandom random, float cx, float band)
    {
        float x;
        do x = random.Range(cx - band, cx + band);
        while (TransformsofObjects.Contains(x));
        return x;
    }
}
