using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Timing;

/// <summary>
/// The handle of a started routine. A value, so a start makes no garbage: the run behind it is
/// reused once it has ended, and a handle kept past that sees its own routine as done and can
/// no longer stop the one that reused the run.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    private readonly RoutineRun? run;
    private readonly int generation;

    internal Routine(RoutineRun run)
    {
        this.run = run;
        generation = run.generation;
        Owner = run.owner;
    }

    /// <summary>The component that started it.</summary>
    public Component? Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone => !IsLive;

    private bool IsLive => run is not null && run.generation == generation && !run.done;

    /// <summary>The run while it is this routine's, else null.</summary>
    internal RoutineRun? Live => IsLive ? run : null;

    public bool Equals(Routine other) => ReferenceEquals(run, other.run) && generation == other.generation;

    public override bool Equals(object? obj) => obj is Routine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(run, generation);

    public static bool operator ==(Routine a, Routine b) => a.Equals(b);

    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}
