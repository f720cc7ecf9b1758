using System.Numerics;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Rendering;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Engine.UI;

/// <summary>
/// A burst of particles on the canvas that scatter from the object's position and then fly to the
/// <see cref="Target"/> object's position; the object removes itself when the last one arrives.
/// Runs on unscaled time, so it finishes while the game is paused.
/// </summary>
public sealed class ParticleFlyEffect : UIElement, IFrameTicked
{
    /// <summary>One particle in reference pixels.</summary>
    public struct Particle
    {
        public Vector2 Start;
        public Vector2 Scatter;
        public Vector2 Position;
        public float Delay;
        /// <summary>
        /// Stays set once reached, so a target that moves later does not lower the arrival count.
        /// </summary>
        public bool Arrived;
    }

    // A list, not an array, so that a reused effect keeps its storage and a new burst allocates nothing; sized for
    // a usual burst up front, so that a spare made ahead of time needs no growing either.
    private readonly List<Particle> particles = new(8);
    private float age;
    private bool begun;
    // The target's element, looked up again only when the target or its components change (components are only
    // ever added, so their count tells).
    private GameObject? targetLooked;
    private int targetComponentsLooked;
    private UIElement? targetElement;

    public ParticleFlyEffect() => RaycastTarget = false;

    /// <summary>The object the particles fly to (its canvas position).</summary>
    public GameObject? Target { get; set; }
    public int Count { get; set; } = 8;
    public float ScatterRadius { get; set; } = 90f;
    public float ScatterTime { get; set; } = 0.25f;
    public float FlyTime { get; set; } = 0.6f;
    public float ParticleSize { get; set; } = 36f;
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool DestroyWhenDone { get; set; } = true;
    /// <summary>How many particles have reached the target.</summary>
    public int Arrivals { get; private set; }
    /// <summary>
    /// A view straight into the list's storage, so read it at once and don't keep it across a
    /// Begin, which refills the list.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(particles);

    private protected override void CopyControlState(UIElement copy, ObjectCloner cloner)
    {
        var c = (ParticleFlyEffect)copy;
        c.Target = cloner.Remap(Target) as GameObject;
        // Only settings are copied: age, begun and the particles stay at their initial values, so
        // a copy plays its own burst from the start.
        c.Count = Count; c.ScatterRadius = ScatterRadius; c.ScatterTime = ScatterTime; c.FlyTime = FlyTime;
        c.ParticleSize = ParticleSize; c.Sprite = Sprite; c.Color = Color; c.DestroyWhenDone = DestroyWhenDone;
    }

    internal override void OnEnterScene(Scene scene)
    {
        base.OnEnterScene(scene);
        scene.Components.AddTicked(this);
    }

    internal override void OnLeaveScene(Scene scene)
    {
        base.OnLeaveScene(scene);
        scene.Components.RemoveTicked(this);
    }

    int IFrameTicked.TickOrder => 2;

    bool IFrameTicked.TicksNewestFirst => true;

    void IFrameTicked.FrameTick(in FrameTick tick) => Tick(tick.UnscaledDeltaTime, tick.Scene);

    private void Begin(GameRandom random)
    {
        begun = true;
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
        // At least one particle, even for a zero or negative Count, because Tick reads burst[0].
        int count = Math.Max(1, Count);
        particles.Clear();
        for (int i = 0; i < count; i++)
        {
            float angle = random.Range(0f, MathF.Tau);
            float r = random.Range(ScatterRadius * 0.4f, ScatterRadius);
            // Starts are staggered by 0.04 s: with the default 8 particles the last leaves at 0.28
            // s and arrives at 0.28 + 0.25 + 0.6 = 1.13 s.
            particles.Add(new Particle
            {
                Start = origin,
                Scatter = origin + new Vector2(ExactMath.Cos(angle), ExactMath.Sin(angle)) * r,
                Position = origin,
                Delay = i * 0.04f,
            });
        }
    }

    internal void Tick(float unscaledDt, Scene scene)
    {
        if (!GameObject.ActiveInHierarchy) return;
        // Waiting until the first active tick lets the origin be where the object stands by then.
        if (!begun) Begin(scene.Context.Random);
        age += unscaledDt;
        var burst = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(particles);
        // Looked up every tick, so particles follow a moving target; with none, or a destroyed
        // one, they fly back to their origin.
        var target = Target is { IsDestroyed: false } t ? TargetPoint(t) : burst[0].Start;
        int arrived = 0;
        for (int i = 0; i < burst.Length; i++)
        {
            // By reference, so the writes reach the list and not a copy of the struct.
            ref var p = ref burst[i];
            float local = age - p.Delay;
            if (local <= 0) continue;
            if (local < ScatterTime)
            {
                // Eases out: halfway through ScatterTime, k is 1 - 0.5 * 0.5 = 0.75.
                float k = 1f - (1f - local / ScatterTime) * (1f - local / ScatterTime);
                p.Position = Blend(p.Start, p.Scatter, k);
            }
            else
            {
                float k = Math.Clamp((local - ScatterTime) / FlyTime, 0f, 1f);
                // Squaring eases in: halfway through FlyTime a particle has covered a quarter of
                // the way.
                p.Position = Blend(p.Scatter, target, k * k);
                if (k >= 1f) p.Arrived = true;
            }
            if (p.Arrived) arrived++;
        }
        Arrivals = arrived;
        if (arrived == burst.Length && DestroyWhenDone) scene.Destroy(GameObject);
    }

    private static Vector2 Blend(Vector2 a, Vector2 b, float t) => new(ExactMath.Lerp(a.X, b.X, t), ExactMath.Lerp(a.Y, b.Y, t));

    private Vector2 TargetPoint(GameObject target)
    {
        int components = target.Components.Count;
        if (target != targetLooked || components != targetComponentsLooked)
        {
            targetElement = target.GetComponent<UIElement>();
            targetLooked = target;
            targetComponentsLooked = components;
        }
        if (targetElement is not null) return targetElement.Centre;
        var p = target.Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}
