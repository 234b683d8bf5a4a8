namespace Brakmoor.Platform.Timing;

/// <summary>The frame clock: game time scaled by <see cref="TimeScale"/> (0 freezes it) and real time.</summary>
public static class Time
{
    private static float timeScale = 1f;

    /// <summary>Game seconds since start; frozen while the time scale is 0.</summary>
    public static float Seconds { get; private set; }

    /// <summary>Game seconds of this frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds since start, whatever the time scale.</summary>
    public static float RealSeconds { get; private set; }

    /// <summary>Real seconds of this frame.</summary>
    public static float RealDeltaTime { get; private set; }

    public static int FrameCount { get; private set; }

    /// <summary>A long frame counts at most this much game time, so a stall does not jump the game.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        FrameCount++;
        RealDeltaTime = realDelta;
        RealSeconds += realDelta;
        DeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * timeScale;
        Seconds += DeltaTime;
    }

    public static void Reset()
    {
        timeScale = 1f;
        Seconds = 0f;
        DeltaTime = 0f;
        RealSeconds = 0f;
        RealDeltaTime = 0f;
        FrameCount = 0;
    }
}
