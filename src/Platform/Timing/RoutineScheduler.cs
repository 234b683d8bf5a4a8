using System.Collections;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Timing;

/// <summary>Runs the routines of a scene once a frame, after the updates, and at the end of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> active = new();
    private bool resuming;

    public int Count => active.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        (owner.routines ??= new List<Routine>()).Add(r);
        active.Add(r);
        Step(r);
        return r;
    }

    private static void Step(Routine r)
    {
        while (!r.IsDone && r.stack.Count > 0)
        {
            var top = r.stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Exception in a routine of {r.Owner.GetType().Name} on '{r.Owner.Name}': {e}");
                Finish(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside
            if (!moved)
            {
                r.stack.RemoveAt(r.stack.Count - 1);
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.kind = Routine.WaitKind.Frame;
                    break;
                case WaitForSeconds w:
                    r.kind = Routine.WaitKind.GameSeconds;
                    r.deadline = Time.Seconds + w.Duration;
                    break;
                case WaitForSecondsRealtime w:
                    r.kind = Routine.WaitKind.RealSeconds;
                    r.deadline = Time.RealSeconds + w.Duration;
                    break;
                case WaitForEndOfFrame:
                    r.kind = Routine.WaitKind.EndOfFrame;
                    break;
                case WaitUntil w:
                    if (SafeCheck(r, w.Condition)) continue;
                    r.kind = Routine.WaitKind.Until;
                    r.condition = w.Condition;
                    break;
                case WaitWhile w:
                    if (!SafeCheck(r, w.Condition)) continue;
                    r.kind = Routine.WaitKind.While;
                    r.condition = w.Condition;
                    break;
                case IEnumerator nested:
                    r.stack.Add(nested);
                    continue;
                case Routine other:
                    if (other.IsDone) continue;
                    r.kind = Routine.WaitKind.Other;
                    r.waitingOn = other;
                    break;
                default:
                    r.kind = Routine.WaitKind.Frame;
                    break;
            }
            r.stepFrame = Time.FrameCount;
            return;
        }
        Finish(r);
    }

    private static bool SafeCheck(Routine r, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception e)
        {
            Log.Error($"Exception in a routine condition of {r.Owner.GetType().Name} on '{r.Owner.Name}': {e}");
            r.Stop();
            return true;
        }
    }

    private static void Finish(Routine r)
    {
        r.Stop();
        r.Owner.routines?.Remove(r);
    }

    /// <summary>Resumes every routine whose wait is over (end-of-frame waits excepted).</summary>
    internal void Tick() => Resume(false);

    internal void EndOfFrame() => Resume(true);

    private void Resume(bool endOfFrame)
    {
        // A routine may reload the scene or stop others while the list is walked: the list only
        // shrinks after the walk.
        resuming = true;
        try { ResumeAll(endOfFrame); }
        finally { resuming = false; }
        Compact();
    }

    private void ResumeAll(bool endOfFrame)
    {
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = active[i];
            if (r.IsDone) continue;
            if (r.Owner.destroyed) { r.Stop(); continue; }
            bool ready;
            if (endOfFrame) ready = r.kind == Routine.WaitKind.EndOfFrame && r.stepFrame <= Time.FrameCount;
            else
            {
                switch (r.kind)
                {
                    case Routine.WaitKind.Frame: ready = Time.FrameCount > r.stepFrame; break;
                    case Routine.WaitKind.GameSeconds: ready = Time.Seconds >= r.deadline && Time.FrameCount > r.stepFrame; break;
                    case Routine.WaitKind.RealSeconds: ready = Time.RealSeconds >= r.deadline && Time.FrameCount > r.stepFrame; break;
                    case Routine.WaitKind.Until: ready = SafeCheck(r, r.condition!); break;
                    case Routine.WaitKind.While: ready = !SafeCheck(r, r.condition!); break;
                    case Routine.WaitKind.Other: ready = r.waitingOn is null || r.waitingOn.IsDone; break;
                    default: ready = false; break;
                }
            }
            if (r.IsDone) continue;
            if (!ready) continue;
            r.condition = null;
            r.waitingOn = null;
            Step(r);
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.IsDone)
            {
                r.Owner.routines?.Remove(r);
                continue;
            }
            active[w++] = r;
        }
        if (w < active.Count) active.RemoveRange(w, active.Count - w);
    }

    internal void RemoveDead()
    {
        foreach (var r in active)
            if (r.Owner.destroyed) r.Stop();
        if (!resuming) Compact();
    }
}
