/*
 * Forwards each pulse to one shared, replaceable service, with no guard: an exception from it
 * reaches the caller.
 */
namespace Brakmoor.Platform.Services;

/// <summary>Light, medium and heavy pulses through the installed haptics service.</summary>
public static class Haptics
{
    private static IHapticsService service = new DesktopHaptics();

    public static IHapticsService Service
    {
        get => service;
        // Null installs a new DesktopHaptics, whose pulse counts start at zero.
        set => service = value ?? new DesktopHaptics();
    }

    public static void Light() => service.Pulse(HapticStrength.Light);
    public static void Medium() => service.Pulse(HapticStrength.Medium);
    public static void Heavy() => service.Pulse(HapticStrength.Heavy);
}
