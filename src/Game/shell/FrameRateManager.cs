/*
 * Copies its public fields to application-wide settings on Awake, so a field changed later has no
 * effect until its public setter method is called again.
 */
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;

namespace Brakmoor.Shell;

/// <summary>Sets the frame rate, vertical sync and screen sleep once when the scene starts.</summary>
public sealed class FrameRateManager : Component
{
    /// <summary>
    /// Ignored while optimizeForMobile is true, the default; mobileTargetFrameRate is used instead.
    /// </summary>
    public int targetFrameRate = 60;
    public bool disableVSync = true;
    public bool optimizeForMobile = true;
    public int mobileTargetFrameRate = 60;
    public bool preventScreenDimming = true;

    protected override void Awake()
    {
        SetTargetFrameRate();
        SetScreenSleepSettings();
    }

    public void SetTargetFrameRate()
    {
        // With disableVSync false the current sync count stays as it is, not switched on.
        if (disableVSync) Application.VSyncCount = 0;
        Application.TargetFrameRate = optimizeForMobile ? mobileTargetFrameRate : targetFrameRate;
    }

    public void SetScreenSleepSettings() =>
        Application.SleepTimeout = preventScreenDimming ? SleepTimeout.NeverSleep : SleepTimeout.SystemSetting;
}
