using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Platform.Tweening;

/// <summary>Advances the running tweens once a frame, after the updates and routines.</summary>
public sealed class TweenRunner : IFrameSystem
{
    // A restarted tween leaves an empty slot behind (cleared at the end of the pass) and goes to the end, as a new one would.
    private readonly List<Tween?> active = new();

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in active)
                if (t is not null) n++;
            return n;
        }
    }

    public static TweenRunner? Current => GameHost.Current?.GetOrAddSystem<TweenRunner>(FramePhase.Update);

    internal void Add(Tween t)
    {
        t.Runner?.Forget(t);
        t.Runner = this;
        active.Add(t);
    }

    private void Forget(Tween t)
    {
        for (int i = 0; i < active.Count; i++)
            if (ReferenceEquals(active[i], t)) active[i] = null;
        t.Runner = null;
    }

    public void Tick(FramePhase phase)
    {
        // Tweens started by callbacks during this pass wait for the next frame.
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = active[i];
            if (t is null || t.InSequence || !t.IsActive) continue;
            if (t.TargetGone)
            {
                t.Kill();
                continue;
            }
            t.Advance(t.RealTime ? Time.RealDeltaTime : Time.DeltaTime);
        }
        active.RemoveAll(Finished);
    }

    private static readonly Predicate<Tween?> Finished = static t =>
    {
        if (t is null) return true;
        if (!t.InSequence && t.IsActive) return false;
        t.Runner = null;
        return true;
    };

    public int Kill(object target, bool complete)
    {
        int killed = 0;
        foreach (var t in active)
        {
            if (t is null || !t.IsActive || t.InSequence || !Equals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in active)
            if (t is not null && t.IsActive && !t.InSequence && Equals(t.Target, target)) return true;
        return false;
    }

    public void KillAll()
    {
        foreach (var t in active)
        {
            if (t is null) continue;
            t.Kill();
            t.Runner = null;
        }
        active.Clear();
    }
}
