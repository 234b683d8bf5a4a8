namespace Brakmoor.Platform.Timing;

/// <summary>Base of the things a routine can wait on (besides null for one frame, another routine or a nested iterator).</summary>
public abstract class Wait
{
    /// <summary>Waits one frame; the same as yielding null.</summary>
    public static readonly object? NextFrame = null;
}

/// <summary>Waits game seconds; freezes while the time scale is 0. Reusable: the deadline is taken when yielded.</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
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
