namespace Brakmoor.Platform.Physics;

public enum ForceMode2D
{
    /// <summary>Acts for the next physics step only (scaled by the step time).</summary>
    Force,
    /// <summary>Changes the velocity at once.</summary>
    Impulse,
}
