using System.Numerics;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Platform.Particles;

/// <summary>
/// Flies sprites (coins, settlers, an item icon, a chest) from a source rectangle to a target
/// rectangle on the canvas: each bursts outwards for a moment, then homes in and is reported as it
/// arrives. The UI draws <see cref="Particles"/>; nothing here knows how.
/// </summary>
public sealed class UIParticleEmitter : Component, IFrameTicked
{
    private static int seeds;
    private UIParticle[] particles = new UIParticle[10];
    private int count, emitted, arrived;
    private float emitClock;
    private bool playing;
    private Draws draws;

    // The generator with the emitter it was made for: a copy shares the original's until it wakes and makes its own.
    internal sealed class Draws(UIParticleEmitter owner, int seed)
    {
        public readonly UIParticleEmitter Owner = owner;
        public readonly XorShiftRandomSource Random = new(seed);
    }

    public UIParticleEmitter() => draws = new Draws(this, ++seeds);

    /// <summary>Numbers the emitters' generators from the first again, so a fresh start draws as the last one did.</summary>
    internal static void ResetSeeds() => seeds = 0;

    /// <summary>Raised with the particle's index in this play (0, 1, …) as it reaches the target.</summary>
    public event Action<int>? ParticleArrived;

    /// <summary>Raised once when the last particle of a play has arrived.</summary>
    public event Action? AllArrived;

    /// <summary>The sprite every particle shows (the sprite type is the UI's).</summary>
    public object? Sprite { get; set; }

    /// <summary>Particles of one play.</summary>
    public int Count
    {
        get => perPlay;
        // Before the first wake the particles' room follows, so that it is made as the scene is built rather than then.
        set
        {
            perPlay = value;
            if (!awoken && particles.Length != Math.Max(value, 1)) particles = new UIParticle[Math.Max(value, 1)];
        }
    }

    private int perPlay = 10;

    /// <summary>Seconds over which a play releases its particles; 0 releases all at once.</summary>
    public float EmitSeconds { get; set; } = 0.2f;

    public Vector2 SourceCenter { get; set; }
    public Vector2 SourceSize { get; set; }

    /// <summary>A fixed target; <see cref="TargetSource"/>, when set, is followed instead.</summary>
    public Vector2 TargetCenter { get; set; }
    public Vector2 TargetSize { get; set; }
    public IUIRectSource? TargetSource { get; set; }

    /// <summary>The longer side of each sprite, in canvas units.</summary>
    public float StartSize { get; set; } = 64f;

    /// <summary>Width and height apart (an icon keeping its proportions); used when set.</summary>
    public Vector2? StartSizeXY { get; set; }

    public float BurstSpeed { get; set; } = 500f;
    public float BurstSeconds { get; set; } = 0.3f;
    public float FlightSecondsMin { get; set; } = 0.5f;
    public float FlightSecondsMax { get; set; } = 0.8f;

    /// <summary>Off: the flight runs on game time and freezes while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    public bool IsPlaying => playing;
    public int ArrivedCount => arrived;
    public ReadOnlySpan<UIParticle> Particles => particles.AsSpan(0, count);

    protected internal override void Awake()
    {
        // As if made anew: the room the count needs, and the generator seeded with the next number.
        if (particles.Length != Math.Max(Count, 1)) particles = new UIParticle[Math.Max(Count, 1)];
        count = 0;
        if (ReferenceEquals(draws.Owner, this)) draws.Random.Reseed(++seeds);
        else draws = new Draws(this, ++seeds);
    }

    protected internal override void OnEnable() => ComponentTicker<UIParticleEmitter>.Register(this);

    protected internal override void OnDisable()
    {
        Stop();
        ComponentTicker<UIParticleEmitter>.Unregister(this);
    }

    /// <summary>Aims at a fixed rectangle.</summary>
    public void SetTarget(Vector2 center, Vector2 size)
    {
        TargetSource = null;
        TargetCenter = center;
        TargetSize = size;
    }

    /// <summary>
    /// Aims at a UI rectangle where it stands now: the emitter flies in root canvas units (y up), the
    /// rectangle is placed by its place on the screen.
    /// </summary>
    public void SetTarget(RectTransform target)
    {
        var r = target.ScreenRect;
        var canvas = target.Canvas;
        float k = canvas != null ? canvas.RootCanvas.ScaleFactor : 1f;
        if (k <= 0f) return;
        SetTarget(new Vector2(r.Center.X / k, (Screen.Height - r.Center.Y) / k), new Vector2(r.Width / k, r.Height / k));
    }

    public void SetSource(Vector2 center, Vector2 size)
    {
        SourceCenter = center;
        SourceSize = size;
    }

    /// <summary>Starts a new flight of <see cref="Count"/> sprites; one already flying is dropped.</summary>
    public void Play()
    {
        Stop();
        if (Count <= 0) return;
        if (particles.Length < Count) particles = new UIParticle[Count];
        playing = true;
        emitted = 0;
        arrived = 0;
        emitClock = 0f;
        if (EmitSeconds <= 0f) Release(Count);
    }

    /// <summary>Stops and removes every sprite at once; no arrivals are reported.</summary>
    public void Stop()
    {
        playing = false;
        count = 0;
    }

    void IFrameTicked.FrameTick()
    {
        if (!playing) return;
        float dt = UseUnscaledTime ? Time.RealDeltaTime : Time.DeltaTime;
        if (dt <= 0f) return;
        if (emitted < Count)
        {
            emitClock += dt;
            int due = EmitSeconds <= 0f ? Count : Math.Min(Count, (int)MathF.Ceiling(emitClock / EmitSeconds * Count));
            Release(due - emitted);
        }
        Vector2 target = Target();
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age < p.BurstSeconds)
            {
                p.Position += p.Velocity * dt;
                p.Velocity *= MathF.Max(0f, 1f - 4f * dt); // slows before it turns
                p.FlightStart = p.Position;
                continue;
            }
            float t = Math.Clamp((p.Age - p.BurstSeconds) / p.FlightSeconds, 0f, 1f);
            float eased = t * t * (3f - 2f * t);
            p.Position = Vector2.Lerp(p.FlightStart, target, eased);
            p.Scale = 1f - 0.4f * eased;
            if (t < 1f) continue;
            int index = arrived++;
            particles[i] = particles[--count];
            i--;
            Arrive(index);
            if (!playing) return; // a listener stopped or restarted the flight
        }
        if (emitted >= Count && count == 0 && playing)
        {
            playing = false;
            try { AllArrived?.Invoke(); }
            catch (Exception e) { Log.Error($"Exception in UI particle arrival on '{Name}': {e}"); }
        }
    }

    private void Arrive(int index)
    {
        try { ParticleArrived?.Invoke(index); }
        catch (Exception e) { Log.Error($"Exception in UI particle arrival on '{Name}': {e}"); }
    }

    private Vector2 Target()
    {
        if (TargetSource is not null && !(TargetSource is EngineObject eo && eo == null)
            && TargetSource.TryGetCanvasRect(out var c, out _)) return c;
        return TargetCenter;
    }

    private void Release(int n)
    {
        var size = StartSizeXY ?? new Vector2(StartSize, StartSize);
        for (int k = 0; k < n && count < particles.Length; k++)
        {
            ref var p = ref particles[count++];
            emitted++;
            p.Position = SourceCenter + new Vector2((draws.Random.NextValue() - 0.5f) * SourceSize.X, (draws.Random.NextValue() - 0.5f) * SourceSize.Y);
            float a = draws.Random.NextValue() * 2f * MathF.PI;
            p.Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * BurstSpeed * (0.5f + 0.5f * draws.Random.NextValue());
            p.FlightStart = p.Position;
            p.Size = size;
            p.Rotation = (draws.Random.NextValue() - 0.5f) * 30f;
            p.Age = 0f;
            p.BurstSeconds = BurstSeconds;
            p.FlightSeconds = MathF.Max(0.01f, FlightSecondsMin + (FlightSecondsMax - FlightSecondsMin) * draws.Random.NextValue());
            p.Scale = 1f;
        }
    }
}
