using System.Collections;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Timing;

/// <summary>
/// The body of a routine that its owner keeps and runs again, so that a start makes nothing once warm:
/// a hand-written step in place of an iterator method's compiler object. One is taken again only once
/// its last run is over: ran to its end, or (started as its own routine) stopped and no longer moving.
/// A body yielded inside another routine that stopped before it ended cannot be told from one still
/// running: it stays busy and the owner makes another, as each start did before. A copy of the owner
/// shares its original's kept bodies (a sealed reference), so each asks <see cref="IsFreeFor"/>.
/// </summary>
public abstract class KeptRoutine : IEnumerator
{
    private bool moving, unfinished, started;
    private Routine run;

    protected KeptRoutine(Component owner) => Owner = owner;

    /// <summary>The component whose body it is (its routines run on it).</summary>
    public Component Owner { get; }

    public object? Current { get; private set; }

    /// <summary>True when no run of it can go on: it may be taken for a new one.</summary>
    public bool IsFree => !moving && (!unfinished || (started && run.IsDone));

    /// <summary>True when it is <paramref name="owner"/>'s and free.</summary>
    public bool IsFreeFor(Component owner) => ReferenceEquals(Owner, owner) && IsFree;

    /// <summary>A free body of <paramref name="owner"/>'s among <paramref name="kept"/>, or null when there is none.</summary>
    public static T? FreeIn<T>(List<T> kept, Component owner) where T : KeptRoutine
    {
        for (int i = 0; i < kept.Count; i++)
            if (kept[i].IsFreeFor(owner)) return kept[i];
        return null;
    }

    /// <summary>Marks it taken for a new run from its first step, yielded inside another routine or started by <see cref="Start"/>.</summary>
    protected void Begin()
    {
        unfinished = true;
        started = false;
        run = default;
        Current = null;
    }

    /// <summary>Starts it as a routine of its owner (after <see cref="Begin"/>); null when the owner refuses routines.</summary>
    public Routine? Start()
    {
        started = true;
        var handle = Owner.StartRoutine(this);
        if (handle is { } h) run = h;
        else unfinished = false;
        return handle;
    }

    public bool MoveNext()
    {
        moving = true;
        try
        {
            if (Step()) return true;
            unfinished = false;
            Current = null;
            return false;
        }
        finally { moving = false; }
    }

    /// <summary>Runs up to its next wait: sets it with <see cref="Yield"/> and returns true, or returns false at its end.</summary>
    protected abstract bool Step();

    /// <summary>What the step waits on (null: the next frame); returns true for the step to return.</summary>
    protected bool Yield(object? wait)
    {
        Current = wait;
        return true;
    }

    public void Reset() => throw new NotSupportedException();
}
