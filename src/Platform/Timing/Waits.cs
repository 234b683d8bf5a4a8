namespace Brakmoor.Platform.Timing;

/// <summary>Base of the things a routine can wait on (besides null for one frame, another routine or a nested iterator).</summary>
public abstract class Wait
{
    /// <summary>Waits one frame; the same as yielding null.</summary>
    public static readonly object? NextFrame = null;

    // Waits hold only their length, so one of each length serves every routine. Lengths worked out
    // at run time could be many: past the limit a wait is made afresh.
    private const int KeptLengths = 256;
    // Sized for all of them from the start: a length first waited in play (a card's hide) keeps its wait without growing the table.
    private static readonly Dictionary<float, WaitForSeconds> gameWaits = new(KeptLengths);
    private static readonly Dictionary<float, WaitForSecondsRealtime> realWaits = new(KeptLengths);

    /// <summary>A wait of game seconds kept for its length, so waiting makes no garbage.</summary>
    public static WaitForSeconds Seconds(float seconds)
    {
        if (gameWaits.TryGetValue(seconds, out var kept)) return kept;
        var made = new WaitForSeconds(seconds);
        if (gameWaits.Count < KeptLengths) gameWaits[seconds] = made;
        return made;
    }

    /// <summary>
    /// Forgets the kept waits, as a fresh start has none: lengths left by an earlier host would fill the
    /// room and make the next one's waits afresh.
    /// </summary>
    internal static void ForgetKept()
    {
        gameWaits.Clear();
        realWaits.Clear();
    }

    /// <summary>A wait of real seconds kept for its length, as <see cref="Seconds"/>.</summary>
    public static WaitForSecondsRealtime RealSeconds(float seconds)
    {
        if (realWaits.TryGetValue(seconds, out var kept)) return kept;
        var made = new WaitForSecondsRealtime(seconds);
        if (realWaits.Count < KeptLengths) realWaits[seconds] = made;
        return made;
    }
}

/// <summary>Waits game seconds; freezes while the time scale is 0. Reusable: the deadline is taken when yielded.</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

/// <summary>Waits real seconds, whatever the time scale. Reusable as <see cref="WaitForSeconds"/> is.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

/// <summary>Waits until everything of the frame, drawing included, has run.</summary>
public sealed class WaitForEndOfFrame : Wait
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits until the condition holds (checked once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while the condition holds (checked once a frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
