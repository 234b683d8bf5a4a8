namespace Brakmoor.Platform.Timing;

/// <summary>The wall clock: chests, daily tries and ad windows read it through <see cref="Clock.Current"/>.</summary>
public interface IClock
{
    DateTime UtcNow { get; }

    /// <summary>Today in the player's own time zone.</summary>
    DateOnly LocalToday { get; }

    /// <summary>Time passed since some start of this run, on a clock that never goes back, whatever the wall clock does.</summary>
    TimeSpan Elapsed { get; }
}
