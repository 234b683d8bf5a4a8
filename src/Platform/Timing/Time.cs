namespace Brakmoor.Platform.Timing;

/// <summary>The frame clock: game time scaled by <see cref="TimeScale"/> (0 freezes it) and real time.</summary>
public static class Time
{
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private static float timeScale = 1f;
    // Totals kept in double: a float stops taking frame-sized steps after a few days of play.
    private static double seconds;
    private static double realSeconds;

    /// <summary>Game seconds since start; frozen while the time scale is 0.</summary>
    public static float Seconds => (float)seconds;

    /// <summary>Game seconds since start at full precision: waits and deadlines are timed on this.</summary>
    public static double SecondsAsDouble => seconds;

    /// <summary>Game seconds of this frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real seconds since start, whatever the time scale.</summary>
    public static float RealSeconds => (float)realSeconds;

    /// <summary>Real seconds since start at full precision.</summary>
    public static double RealSecondsAsDouble => realSeconds;

    /// <summary>Real seconds of this frame.</summary>
    public static float RealDeltaTime { get; private set; }

    public static int FrameCount { get; private set; }

    /// <summary>A long frame counts at most this much game time, so a stall does not jump the game.</summary>
    public static float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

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
        realSeconds += realDelta;
        DeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * timeScale;
        seconds += DeltaTime;
    }

    /// <summary>Moves both totals on without a frame, as a long idle would (the headless host's long-play tests).</summary>
    internal static void Jump(double gameSeconds, double realSecondsPassed)
    {
        seconds += Math.Max(0d, gameSeconds);
        realSeconds += Math.Max(0d, realSecondsPassed);
    }

    public static void Reset()
    {
        timeScale = 1f;
        seconds = 0d;
        DeltaTime = 0f;
        realSeconds = 0d;
        RealDeltaTime = 0f;
        FrameCount = 0;
        MaximumDeltaTime = DefaultMaximumDeltaTime;
    }
}
