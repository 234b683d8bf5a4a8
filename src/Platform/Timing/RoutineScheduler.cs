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
/// <c>StopAllRoutines</c>, and when its object is disabled or destroyed. Once warm, a start, its
/// waits (kept ones: <see cref="Wait.Seconds"/>) and its end make no garbage: ended runs are
/// reused, never while their iterator is still moving.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>Runs made with the scheduler: as many routines as a busy moment of play (a fight's end) starts at once.</summary>
    public const int SpareRuns = 32;

    private readonly List<RoutineRun> active = new(SpareRuns);
    // Runs of ended routines, ready for the next starts.
    private readonly Stack<RoutineRun> spare = new(SpareRuns);
    private bool resuming;
    // Counts resume passes, so a routine resumed early in a pass (its awaited routine ended) is not resumed twice in it.
    private int pass;

    public int Count => active.Count;

    public RoutineScheduler()
    {
        for (int i = 0; i < SpareRuns; i++) spare.Push(new RoutineRun());
    }

    internal Routine Start(Component owner, IEnumerator body) => Start(owner, spare.Count > 0 ? spare.Pop() : new RoutineRun(), body);

    /// <summary>Starts a routine that yields <paramref name="wait"/> once and then calls <paramref name="then"/>.</summary>
    internal Routine Start(Component owner, object? wait, Action then)
    {
        var r = spare.Count > 0 ? spare.Pop() : new RoutineRun();
        var body = r.call;
        body.Set(wait, then);
        return Start(owner, r, body);
    }

    private Routine Start(Component owner, RoutineRun r, IEnumerator body)
    {
        r.Begin(owner, body);
        active.Add(r);
        var handle = new Routine(r);
        Step(r);
        return handle;
    }

    private static void Step(RoutineRun r)
    {
        r.stepping++;
        try { StepOn(r); }
        finally { r.stepping--; }
    }

    private static void StepOn(RoutineRun r)
    {
        while (!r.done && r.stack.Count > 0)
        {
            var top = r.stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Exception in a routine of {r.owner.GetType().Name} on '{r.owner.Name}': {e}");
                r.Stop();
                return;
            }
            if (r.done) return; // stopped from inside
            if (!moved)
            {
                r.stack.RemoveAt(r.stack.Count - 1);
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.kind = RoutineRun.WaitKind.Frame;
                    break;
                case WaitForSeconds w:
                    r.kind = RoutineRun.WaitKind.GameSeconds;
                    r.deadline = Time.SecondsAsDouble + w.Duration;
                    break;
                case WaitForSecondsRealtime w:
                    r.kind = RoutineRun.WaitKind.RealSeconds;
                    r.deadline = Time.RealSecondsAsDouble + w.Duration;
                    break;
                case WaitForEndOfFrame:
                    r.kind = RoutineRun.WaitKind.EndOfFrame;
                    break;
                case WaitUntil w:
                    if (SafeCheck(r, w.Condition)) continue;
                    r.kind = RoutineRun.WaitKind.Until;
                    r.condition = w.Condition;
                    break;
                case WaitWhile w:
                    if (!SafeCheck(r, w.Condition)) continue;
                    r.kind = RoutineRun.WaitKind.While;
                    r.condition = w.Condition;
                    break;
                case IEnumerator nested:
                    r.stack.Add(nested);
                    continue;
                case Routine handle:
                    var other = handle.Live;
                    if (other is null) continue;
                    r.kind = RoutineRun.WaitKind.Other;
                    r.waitingOn = other;
                    r.waitingOnGeneration = other.generation;
                    break;
                default:
                    r.kind = RoutineRun.WaitKind.Frame;
                    break;
            }
            r.stepFrame = Time.FrameCount;
            return;
        }
        r.Stop();
    }

    private static bool SafeCheck(RoutineRun r, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception e)
        {
            Log.Error($"Exception in a routine condition of {r.owner.GetType().Name} on '{r.owner.Name}': {e}");
            r.Stop();
            return true;
        }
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
            if (r.done || r.resumedPass == pass) continue;
            if (r.owner.destroyed) { r.Stop(); continue; }
            bool ready;
            if (endOfFrame) ready = r.kind == RoutineRun.WaitKind.EndOfFrame && r.stepFrame <= Time.FrameCount;
            else
            {
                switch (r.kind)
                {
                    case RoutineRun.WaitKind.Frame: ready = Time.FrameCount > r.stepFrame; break;
                    case RoutineRun.WaitKind.GameSeconds: ready = Time.SecondsAsDouble >= r.deadline && Time.FrameCount > r.stepFrame; break;
                    case RoutineRun.WaitKind.RealSeconds: ready = Time.RealSecondsAsDouble >= r.deadline && Time.FrameCount > r.stepFrame; break;
                    case RoutineRun.WaitKind.Until: ready = SafeCheck(r, r.condition!); break;
                    case RoutineRun.WaitKind.While: ready = !SafeCheck(r, r.condition!); break;
                    case RoutineRun.WaitKind.Other: ready = r.IsWaitingOnEnded; break;
                    default: ready = false; break;
                }
            }
            if (r.done) continue;
            if (!ready) continue;
            Resume(r);
        }
    }

    private void Resume(RoutineRun r)
    {
        r.condition = null;
        r.waitingOn = null;
        r.resumedPass = pass;
        Step(r);
        if (r.done) ResumeWaitersOf(r);
    }

    // The routines waiting on one that just ended go on in the same frame, as a nested wait would.
    private void ResumeWaitersOf(RoutineRun ended)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var w = active[i];
            if (w.done || w.kind != RoutineRun.WaitKind.Other || !ReferenceEquals(w.waitingOn, ended)
                || w.waitingOnGeneration != ended.generation || w.resumedPass == pass) continue;
            if (w.owner.destroyed) { w.Stop(); continue; }
            Resume(w);
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.done)
            {
                // One still moving (it was stopped or ended inside its own step) is left to the collector.
                if (r.stepping == 0)
                {
                    r.Retire();
                    spare.Push(r);
                }
                continue;
            }
            active[w++] = r;
        }
        if (w < active.Count) active.RemoveRange(w, active.Count - w);
    }

    internal void RemoveDead()
    {
        foreach (var r in active)
            if (r.owner.destroyed) r.Stop();
        if (!resuming) Compact();
    }
}
