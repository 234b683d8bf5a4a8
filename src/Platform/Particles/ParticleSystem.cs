using System.Numerics;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Platform.Particles;

/// <summary>
/// An emitter of sprite particles: bursts and a rate over a cycle of <see cref="Duration"/>
/// seconds, lifetime, speed, size and colour at birth and over life, gravity, local or world space.
/// Particles live in a fixed pool, so a playing system allocates nothing per frame. Its own random
/// generator keeps effects from disturbing the game's shared draws.
/// </summary>
public sealed class ParticleSystem : Component, IFrameTicked
{
    private static readonly Comparer<ParticleBurst> ByTime = Comparer<ParticleBurst>.Create(static (a, b) => a.Time.CompareTo(b.Time));
    private static int seeds;
    // Made with the system and copied with it (a copy never shares it), so the first play of a pooled copy allocates nothing.
    private Particle[] particles = new Particle[DefaultMaxParticles];
    private const int DefaultMaxParticles = 100;
    private int count;
    private float cycleTime, emitDebt;
    private int nextBurst;
    private bool playing, emitting;
    private OwnRandom random;

    // The generator with the system it was made for: a copy shares the reference, so it makes its own when it wakes.
    internal sealed class OwnRandom(ParticleSystem owner, int seed)
    {
        public readonly ParticleSystem Owner = owner;
        public readonly XorShiftRandomSource Source = new(seed);
    }

    public ParticleSystem() => random = new OwnRandom(this, ++seeds);

    /// <summary>Numbers the systems' generators from the first again, so a fresh start draws as the last one did.</summary>
    internal static void ResetSeeds() => seeds = 0;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    public float StartLifetimeMin { get; set; } = 1f;
    public float StartLifetimeMax { get; set; } = 1f;
    public float StartSpeedMin { get; set; } = 1f;
    public float StartSpeedMax { get; set; } = 1f;
    public float StartSizeMin { get; set; } = 0.2f;
    public float StartSizeMax { get; set; } = 0.2f;

    /// <summary>Colour of new particles; may be set while playing (a rarity glow).</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Degrees per second, drawn between ± this.</summary>
    public float StartSpin { get; set; }

    /// <summary>Multiplies the world's gravity (units per second squared, downwards).</summary>
    public float GravityModifier { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    public bool UseUnscaledTime { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; }

    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Particles start within this radius of the emitter, in its x–y plane.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Half-angle in degrees of the cone around the emitter's up axis; 180 sends them every way.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Size multiplier over the normalised age; none keeps the start size.</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }

    /// <summary>Colour multiplier over the normalised age.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>What the drawer paints each particle with (the sprite type is the drawer's).</summary>
    public object? Sprite { get; set; }

    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            int max = Math.Clamp(value, 1, 10_000);
            if (max != particles.Length) Resize(max);
        }
    }

    /// <summary>Emitting, or still showing particles of a cycle that has ended.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    public bool IsRunning => playing || count > 0;

    public int ParticleCount => count;

    /// <summary>The live particles, in <see cref="SimulationSpace"/>.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>How long one play lasts until its last particle can have died.</summary>
    public float TotalDuration => Duration + StartLifetimeMax;

    protected internal override void Awake()
    {
        // A pooled copy starts empty, with a generator of its own; the system itself seeds the one made with it.
        count = 0;
        if (random.Owner == this) random.Source.Reseed(++seeds);
        else random = new OwnRandom(this, ++seeds);
        // Drawn in the world by a renderer of its own, as a sprite is.
        if (GetComponent<Rendering.ParticleSystemRenderer>() is null) GameObject.AddComponent<Rendering.ParticleSystemRenderer>();
    }

    protected internal override void OnEnable()
    {
        ComponentTicker<ParticleSystem>.Register(this);
        if (PlayOnAwake) Play(false);
    }

    protected internal override void OnDisable()
    {
        Stop(false, clear: true);
        ComponentTicker<ParticleSystem>.Unregister(this);
    }

    /// <summary>Starts a cycle from its beginning (and the systems below, unless told not to).</summary>
    public void Play(bool withChildren = true)
    {
        Bursts.Sort(ByTime);
        playing = true;
        emitting = true;
        cycleTime = 0f;
        emitDebt = 0f;
        nextBurst = 0;
        if (withChildren) ForChildren(Transform, ChildCall.Play);
    }

    /// <summary>Stops emitting; live particles finish their lives unless cleared.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        emitting = false;
        playing = false;
        if (clear) count = 0;
        if (withChildren) ForChildren(Transform, clear ? ChildCall.StopAndClear : ChildCall.Stop);
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n && count < particles.Length; i++) Spawn();
    }

    /// <summary>Where a particle is in the world.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == ParticleSimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    void IFrameTicked.FrameTick()
    {
        float dt = UseUnscaledTime ? Time.RealDeltaTime : Time.DeltaTime;
        if (dt <= 0f) return;
        Age(dt);
        if (emitting) Emit(dt);
        else if (playing && count == 0) playing = false;
    }

    private void Age(float dt)
    {
        var g = new Vector3(0f, -9.81f * GravityModifier, 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local && GravityModifier != 0f) g = Transform.InverseTransformDirection(g);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            float t = p.NormalizedAge;
            p.Size = p.StartSize * (SizeOverLifetime?.Evaluate(t) ?? 1f);
            p.Color = ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(t);
        }
    }

    private void Emit(float dt)
    {
        float before = cycleTime;
        cycleTime += dt;
        float until = MathF.Min(cycleTime, Duration);
        while (nextBurst < Bursts.Count && Bursts[nextBurst].Time <= until)
        {
            Emit(Bursts[nextBurst].Count);
            nextBurst++;
        }
        if (RateOverTime > 0f)
        {
            emitDebt += RateOverTime * MathF.Max(0f, until - before);
            int n = (int)emitDebt;
            emitDebt -= n;
            Emit(n);
        }
        if (cycleTime < Duration) return;
        if (Loop)
        {
            cycleTime -= Duration;
            nextBurst = 0;
        }
        else emitting = false;
    }

    private void Spawn()
    {
        ref var p = ref particles[count++];
        float angle = (Draw(-1f, 1f) * MathF.Min(ShapeAngle, 180f) + 90f) * Mathf.Deg2Rad;
        var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
        float r = ShapeRadius * MathF.Sqrt(random.Source.NextValue());
        float a = Draw(0f, 2f * MathF.PI);
        var offset = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
        var velocity = dir * Draw(StartSpeedMin, StartSpeedMax);
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = Transform.TransformPoint(offset);
            p.Velocity = Transform.TransformDirection(velocity);
        }
        else
        {
            p.Position = offset;
            p.Velocity = velocity;
        }
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.001f, Draw(StartLifetimeMin, StartLifetimeMax));
        p.StartSize = Draw(StartSizeMin, StartSizeMax);
        p.Size = p.StartSize * (SizeOverLifetime?.Evaluate(0f) ?? 1f);
        p.StartColor = StartColor;
        p.Color = ColorOverLifetime is null ? StartColor : StartColor * ColorOverLifetime.Evaluate(0f);
        p.Rotation = 0f;
        p.AngularVelocity = Draw(-StartSpin, StartSpin);
    }

    private float Draw(float min, float max) => min + (max - min) * random.Source.NextValue();

    private void Resize(int max)
    {
        var grown = new Particle[max];
        count = Math.Min(count, grown.Length);
        Array.Copy(particles, grown, count);
        particles = grown;
    }

    private enum ChildCall { Play, Stop, StopAndClear }

    // Named calls rather than delegates: the first play of a fight's effects makes none.
    private static void ForChildren(Transform t, ChildCall call)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy) continue;
            var system = child.GameObject.GetComponent<ParticleSystem>();
            if (system is not null)
            {
                if (call == ChildCall.Play) system.Play(false);
                else system.Stop(false, call == ChildCall.StopAndClear);
            }
            ForChildren(child, call);
        }
    }
}
