using System.Collections;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Timing;

/// <summary>What the scheduler keeps of a running routine; reused by the next start once it has ended.</summary>
internal sealed class RoutineRun
{
    internal Component owner = null!;
    // Bumped each time the run is taken back, so the handles of its earlier routines go stale.
    internal int generation;
    internal bool done;
    internal readonly List<IEnumerator> stack = new(2);
    internal WaitKind kind;
    internal double deadline;
    internal int resumedPass;
    internal Func<bool>? condition;
    internal RoutineRun? waitingOn;
    internal int waitingOnGeneration;
    internal int stepFrame;
    // How many steps of it are under way: a run is never taken back while its iterator is moving.
    internal int stepping;
    // The body of a wait-then-call routine, made with the run so that serving one makes nothing.
    internal readonly DelayedCall call = new();
    // The owner's routines, chained through the runs themselves.
    internal RoutineRun? previousOfOwner, nextOfOwner;

    internal void Begin(Component by, IEnumerator body)
    {
        owner = by;
        done = false;
        kind = WaitKind.Frame;
        resumedPass = 0;
        stack.Add(body);
        nextOfOwner = by.firstRoutine;
        previousOfOwner = null;
        if (by.firstRoutine is not null) by.firstRoutine.previousOfOwner = this;
        by.firstRoutine = this;
    }

    internal bool IsWaitingOnEnded => waitingOn is null || waitingOn.generation != waitingOnGeneration || waitingOn.done;

    internal void Stop()
    {
        if (done) return;
        done = true;
        stack.Clear();
        condition = null;
        waitingOn = null;
        if (previousOfOwner is not null) previousOfOwner.nextOfOwner = nextOfOwner;
        else if (ReferenceEquals(owner.firstRoutine, this)) owner.firstRoutine = nextOfOwner;
        if (nextOfOwner is not null) nextOfOwner.previousOfOwner = previousOfOwner;
        previousOfOwner = nextOfOwner = null;
    }

    /// <summary>Taken back after its end: old handles go stale and the owner is let go.</summary>
    internal void Retire()
    {
        generation++;
        owner = null!;
    }

    internal enum WaitKind { Frame, GameSeconds, RealSeconds, EndOfFrame, Until, While, Other }
}
