using System.Collections;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Timing;

/// <summary>
/// Runs the routines of a scene once a frame, after the updates and delayed calls, and again at
/// the end of the frame. A started routine runs at once up to its first wait. What it can wait on:
/// <list type="bullet">
/// <item><c>null</c> (or <see cref="Wait.NextFrame"/>): resumes in the next frame's routine pass.</item>
/// <item><see cref="WaitForSeconds"/>: game seconds, frozen at time scale 0; resumes in the first later frame at or past the deadline.</item>
/// <item><see cref="WaitForSecondsRealtime"/>: real seconds, whatever the time scale.</item>
/// <item><see cref="WaitForEndOfFrame"/>: after this frame's late updates and drawing.</item>
/// <item><see cref="WaitUntil"/> / <see cref="WaitWhile"/>: checked at once, then once a frame; a condition that throws stops the routine.</item>
/// <item>A nested <see cref="IEnumerator"/>: runs inline as part of this routine.</item>
/// <item>Another <see cref="Routine"/> handle: resumes in the frame that routine ends (at once if it has already ended).</item>
/// </list>
/// Deadlines are timed on the clock's double totals, so a wait lasts what it says after any length
/// of play. A routine stops when it throws (logged), by its handle, by its component's
/// <c>StopAllRoutines</c>, and when its object is disabled or destroyed.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> active = new();
    private bool resuming;
    // Counts resume passes, so a routine resumed early in a pass (its awaited routine ended) is not resumed twice in it.
    private int pass;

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
                    r.deadline = Time.SecondsAsDouble + w.Duration;
                    break;
                case WaitForSecondsRealtime w:
                    r.kind = Routine.WaitKind.RealSeconds;
                    r.deadline = Time.RealSecondsAsDouble + w.Duration;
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
    internal void Tick() => RunPass(false);

    internal void EndOfFrame() => RunPass(true);

    private void RunPass(bool endOfFrame)
    {
        // A routine may reload the scene or stop others while the list is walked: the list only
        // shrinks after the walk.
        resuming = true;
        pass++;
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
            if (r.IsDone || r.resumedPass == pass) continue;
            if (r.Owner.destroyed) { r.Stop(); continue; }
            bool ready;
            if (endOfFrame) ready = r.kind == Routine.WaitKind.EndOfFrame && r.stepFrame <= Time.FrameCount;
            else
            {
                switch (r.kind)
                {
                    case Routine.WaitKind.Frame: ready = Time.FrameCount > r.stepFrame; break;
                    case Routine.WaitKind.GameSeconds: ready = Time.SecondsAsDouble >= r.deadline && Time.FrameCount > r.stepFrame; break;
                    case Routine.WaitKind.RealSeconds: ready = Time.RealSecondsAsDouble >= r.deadline && Time.FrameCount > r.stepFrame; break;
                    case Routine.WaitKind.Until: ready = SafeCheck(r, r.condition!); break;
                    case Routine.WaitKind.While: ready = !SafeCheck(r, r.condition!); break;
                    case Routine.WaitKind.Other: ready = r.waitingOn is null || r.waitingOn.IsDone; break;
                    default: ready = false; break;
                }
            }
            if (r.IsDone) continue;
            if (!ready) continue;
            Resume(r);
        }
    }

    private void Resume(Routine r)
    {
        r.condition = null;
        r.waitingOn = null;
        r.resumedPass = pass;
        Step(r);
        if (r.IsDone) ResumeWaitersOf(r);
    }

    // The routines waiting on one that just ended go on in the same frame, as a nested wait would.
    private void ResumeWaitersOf(Routine ended)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var w = active[i];
            if (w.IsDone || w.kind != Routine.WaitKind.Other || !ReferenceEquals(w.waitingOn, ended) || w.resumedPass == pass) continue;
            if (w.Owner.destroyed) { w.Stop(); continue; }
            Resume(w);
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
