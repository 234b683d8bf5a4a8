using Brakmoor.Platform.Hosting;

namespace Brakmoor.Platform.Services;

/// <summary>The desktop has no motor: a pulse is a log line in developer mode and nothing otherwise.</summary>
public sealed class DesktopHaptics : IHapticsService
{
    /// <summary>Makes every pulse throw, as a refusing device would (for the failure paths).</summary>
    public bool Fail { get; set; }

    /// <summary>Pulses asked for since start, by strength.</summary>
    public int[] Pulses { get; } = new int[3];

    // Made once: a pulse comes with every blow.
    private static readonly string[] PulseLines = ["[Haptics] Light pulse", "[Haptics] Medium pulse", "[Haptics] Heavy pulse"];

    public void Pulse(HapticStrength strength)
    {
        if (Fail) throw new InvalidOperationException("haptics unavailable");
        Pulses[(int)strength]++;
        if (GameHost.Current?.DevMode == true) Log.Info(PulseLines[(int)strength]);
    }
}
