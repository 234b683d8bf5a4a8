using System.Numerics;

namespace Brakmoor.Platform.Physics;

/// <summary>World settings of the 2D bodies.</summary>
public static class Physics2D
{
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    /// <summary>Units per second squared.</summary>
    public static Vector2 Gravity { get; set; } = DefaultGravity;

    /// <summary>Seconds of game time per physics step.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Steps run at most per frame, so a long frame does not stall the game.</summary>
    public static int MaxStepsPerFrame { get; set; } = 8;

    public static void Reset()
    {
        Gravity = DefaultGravity;
        FixedDeltaTime = 0.02f;
        MaxStepsPerFrame = 8;
    }
}
