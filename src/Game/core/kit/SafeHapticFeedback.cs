using Brakmoor.Platform;
using Brakmoor.Platform.Services;

namespace Brakmoor.Core;

/// <summary>The phone's haptics behind a guard: a refusing device costs a warning, never the caller's frame.</summary>
public static class SafeHapticFeedback
{
    public static void LightFeedback() => Pulse(Haptics.Light);
    public static void MediumFeedback() => Pulse(Haptics.Medium);
    public static void HeavyFeedback() => Pulse(Haptics.Heavy);

    private static void Pulse(Action pulse)
    {
        try { pulse(); }
        catch (Exception e) { Log.Warning("Haptic feedback failed: " + e.Message); }
    }
}
