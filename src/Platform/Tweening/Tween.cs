using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Tweening;

/// <summary>
/// Something that changes over time: after a delay it runs its duration (eased) a number of
/// loops, on game time or real time, then calls its completion. It stops by itself when its
/// target object is destroyed. Settings chain: <c>.SetEase(...).SetDelay(...).OnComplete(...)</c>.
/// </summary>
public abstract class Tween
{
    private Action? onComplete;
    private Action? onUpdate;
    private bool started;

    protected Tween(float duration)
    {
        Duration = MathF.Max(0f, duration);
    }

    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>Loops to run; -1 runs for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    /// <summary>Runs on real time, so it goes on while the game is paused (time scale 0).</summary>
    public bool RealTime { get; private set; }
    public object? Target { get; private set; }
    public float Elapsed { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsActive => !IsKilled && !IsComplete;

    /// <summary>Part of a sequence, which drives it instead of the runner.</summary>
    internal bool InSequence { get; set; }

    /// <summary>The runner whose list holds it, while one does.</summary>
    internal TweenRunner? Runner { get; set; }

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0f, seconds); return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }
    public Tween SetRealTime(bool realTime = true) { RealTime = realTime; return this; }
    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween OnComplete(Action callback) { onComplete += callback; return this; }
    public Tween OnUpdate(Action callback) { onUpdate += callback; return this; }

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Stops it where it is; with complete, jumps to the end first and calls the completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete && Loops >= 0) Goto(TotalDuration);
        IsKilled = true;
    }

    /// <summary>Jumps to the end (of the last loop) and completes.</summary>
    public void Complete()
    {
        if (IsActive && Loops >= 0) Goto(TotalDuration);
    }

    /// <summary>
    /// Runs it again from its start (delay included) on the running host, with its settings and callbacks kept:
    /// a kept tween started again instead of a new one each time. A run still under way stops where it is,
    /// without its completion.
    /// </summary>
    protected void Restart()
    {
        Elapsed = 0f;
        started = false;
        IsComplete = false;
        IsKilled = false;
        IsPaused = false;
        Tweens.Start(this);
    }

    /// <summary>True when the target it animates is gone (a destroyed object).</summary>
    internal bool TargetGone => Target is EngineObject eo && eo == null;

    internal void Advance(float dt)
    {
        if (!IsActive || IsPaused) return;
        Goto(Elapsed + dt);
    }

    /// <summary>Puts it at a time from its start (delay included).</summary>
    internal void Goto(float elapsed)
    {
        if (IsKilled) return;
        Elapsed = MathF.Max(0f, elapsed);
        if (Elapsed < Delay && !started) return;
        if (!started)
        {
            started = true;
            Begin();
        }
        float active = Elapsed - Delay;
        int loop;
        float t;
        bool done = false;
        if (Duration <= 0f)
        {
            loop = Loops > 0 ? Loops - 1 : 0;
            t = 1f;
            done = Loops >= 0;
        }
        else
        {
            loop = (int)MathF.Floor(active / Duration);
            t = (active - loop * Duration) / Duration;
            if (Loops >= 0 && loop >= Loops)
            {
                loop = Loops - 1;
                t = 1f;
                done = true;
            }
        }
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        try
        {
            Apply(t, loop);
            onUpdate?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Tween] A tween failed and was stopped");
            IsKilled = true;
            return;
        }
        if (done && !IsComplete)
        {
            IsComplete = true;
            try { onComplete?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "[Tween] A completion callback failed"); }
        }
    }

    /// <summary>Called once when the delay is over: take the start values.</summary>
    protected virtual void Begin() { }

    /// <summary>Shows progress t (0..1 of the current loop, before easing).</summary>
    protected abstract void Apply(float t, int loop);
}
