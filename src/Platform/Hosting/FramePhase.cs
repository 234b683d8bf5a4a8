namespace Brakmoor.Platform.Hosting;

/// <summary>Where in the frame an engine system runs.</summary>
public enum FramePhase
{
    /// <summary>Before the component updates: input dispatch, physics.</summary>
    EarlyUpdate = 0,
    /// <summary>After updates and routines: tweens, animators, particles.</summary>
    Update = 1,
    /// <summary>After the late updates: UI layout.</summary>
    LateUpdate = 2,
    /// <summary>Drawing.</summary>
    Render = 3,
}
