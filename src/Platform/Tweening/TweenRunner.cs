using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Platform.Tweening;

/// <summary>Advances the running tweens once a frame, after the updates and routines.</summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly List<Tween> active = new();

    public int Count => active.Count;

    public static TweenRunner? Current => GameHost.Current?.GetOrAddSystem<TweenRunner>(FramePhase.Update);

    internal void Add(Tween t) => active.Add(t);

    public void Tick(FramePhase phase)
    {
        // Tweens started by callbacks during this pass wait for the next frame.
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = active[i];
            if (t.InSequence || !t.IsActive) continue;
            if (t.TargetGone)
            {
                t.Kill();
                continue;
            }
            t.Advance(t.RealTime ? Time.RealDeltaTime : Time.DeltaTime);
        }
        active.RemoveAll(static t => t.InSequence || !t.IsActive);
    }

    public int Kill(object target, bool complete)
    {
        int killed = 0;
        foreach (var t in active)
        {
            if (!t.IsActive || t.InSequence || !Equals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in active)
            if (t.IsActive && !t.InSequence && Equals(t.Target, target)) return true;
        return false;
    }

    public void KillAll()
    {
        foreach (var t in active) t.Kill();
        active.Clear();
    }
}
