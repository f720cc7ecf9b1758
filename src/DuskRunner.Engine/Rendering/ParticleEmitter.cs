using System.Numerics;
using DuskRunner.Engine.Mathematics;
using DuskRunner.Engine.Scenes;

namespace DuskRunner.Engine.Rendering;

/// <summary>
/// A simple world-space particle effect: particles are emitted at the object's position at <see cref="Rate"/>
/// per second while playing (or in bursts), move with a random start velocity under <see cref="Gravity"/>,
/// and fade from <see cref="StartColor"/> to <see cref="EndColor"/> over their lifetime. Runs on scaled time.
/// </summary>
public sealed class ParticleEmitter : Component, IFrameTicked
{
    /// <summary>One live particle.</summary>
    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        /// <summary>
        /// Drawn at emission as 70 to 100% of Lifetime, so 0.8 gives 0.56 to 0.8 seconds and a
        /// burst does not vanish all at once.
        /// </summary>
        public float Life;
        public float Spin;
    }

    private Particle[] particles = new Particle[64];
    /// <summary>
    /// Fraction of a particle owed from earlier ticks. At Rate 20 and 0.016 s per tick it grows by
    /// 0.32, so the fourth tick reaches 1.28, emits one and keeps 0.28.
    /// </summary>
    private float emitDebt;

    public int Count { get; private set; }
    /// <summary>
    /// A view of the live array, not a copy: Tick reorders it and Emit may replace the array, so
    /// read it afresh each time.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, Count);

    public bool IsPlaying { get; private set; }
    public bool PlayOnStart { get; set; }
    public float Rate { get; set; } = 20f;
    public float Lifetime { get; set; } = 0.8f;
    public Vector2 VelocityMin { get; set; } = new(-2, 2);
    public Vector2 VelocityMax { get; set; } = new(2, 6);
    public Vector2 Gravity { get; set; }
    /// <summary>Particles are spawned within this half-extent around the position.</summary>
    public Vector2 SpawnExtent { get; set; }
    public Vector2 LocalOffset { get; set; }
    public float StartSize { get; set; } = 0.5f;
    public float EndSize { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public Sprite? Sprite { get; set; }
    public int SortingOrder { get; set; } = 10;
    public int MaxParticles { get; set; } = 256;

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => Count = 0;

    /// <summary>
    /// Particles start around the object's position at this moment and do not follow it afterwards.
    /// Requests beyond MaxParticles are dropped.
    /// </summary>
    public void Emit(int count, GameRandom random)
    {
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y) + LocalOffset;
        for (int i = 0; i < count && Count < MaxParticles; i++)
        {
            // The loop guard keeps Count below MaxParticles, so a full array always grows here:
            // 64, 128, then 256 by default.
            if (Count == particles.Length) Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
            particles[Count++] = new Particle
            {
                Position = origin + new Vector2(random.Range(-SpawnExtent.X, SpawnExtent.X), random.Range(-SpawnExtent.Y, SpawnExtent.Y)),
                Velocity = new Vector2(random.Range(VelocityMin.X, VelocityMax.X), random.Range(VelocityMin.Y, VelocityMax.Y)),
                Life = Lifetime * random.Range(0.7f, 1f),
                Spin = random.Range(-3f, 3f),
            };
        }
    }

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Age / p.Life);

    /// <summary>Size in world units of a particle at its age.</summary>
    public float SizeOf(in Particle p) => StartSize + (EndSize - StartSize) * (p.Age / p.Life);

    internal override void OnEnterScene(Scene scene)
    {
        scene.Components.Of<ParticleEmitter>().Add(this);
        scene.Components.AddTicked(this);
    }

    /// <summary>
    /// Must undo both registrations made on entering.
    /// </summary>
    internal override void OnLeaveScene(Scene scene)
    {
        scene.Components.Of<ParticleEmitter>().Remove(this);
        scene.Components.RemoveTicked(this);
    }

    int IFrameTicked.TickOrder => 1;

    void IFrameTicked.FrameTick(in FrameTick tick) => Tick(tick.DeltaTime, tick.Random);

    // Particles already out go on ageing and moving while the emitter is switched off.
    bool IFrameTicked.TicksWhileInactive => true;

    /// <summary>
    /// Copies settings only, not live particles or emitDebt. The copy's playing state comes from
    /// PlayOnStart, not from whether this emitter is playing now.
    /// </summary>
    internal override void CopyEngineState(Component copy, ObjectCloner cloner)
    {
        var c = (ParticleEmitter)copy;
        c.PlayOnStart = PlayOnStart; c.IsPlaying = PlayOnStart;
        c.Rate = Rate; c.Lifetime = Lifetime; c.VelocityMin = VelocityMin; c.VelocityMax = VelocityMax;
        c.Gravity = Gravity; c.SpawnExtent = SpawnExtent; c.LocalOffset = LocalOffset;
        c.StartSize = StartSize; c.EndSize = EndSize; c.StartColor = StartColor; c.EndColor = EndColor;
        c.Sprite = Sprite; c.SortingOrder = SortingOrder; c.MaxParticles = MaxParticles;
    }

    internal void Tick(float dt, GameRandom random)
    {
        // The tiny debt marks the automatic start as done: with a nonzero debt, a later Stop is
        // not undone here once the last particle dies.
        if (PlayOnStart && !IsPlaying && Count == 0 && emitDebt == 0) { IsPlaying = true; emitDebt = 0.0001f; }
        if (IsPlaying && GameObject.ActiveInHierarchy)
        {
            emitDebt += Rate * dt;
            int n = (int)emitDebt;
            // The debt is paid before Emit, so particles refused at the cap are not owed later.
            if (n > 0) { emitDebt -= n; Emit(n, random); }
        }
        // Runs even when emission is off, so particles already out finish their lives.
        for (int i = 0; i < Count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // Fills the gap with the last live particle, which avoids shifting the rest but
                // does not keep their order. Stepping i back lets the moved particle get its own
                // update this tick.
                particles[i] = particles[--Count];
                i--;
                continue;
            }
            // Velocity changes before position, so gravity already affects this tick's move.
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
        }
    }
}
