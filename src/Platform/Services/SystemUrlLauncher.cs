using System.ComponentModel;
using System.Diagnostics;

namespace Brakmoor.Platform.Services;

/// <summary>
/// The desktop's opener (xdg-open, or open on macOS), started directly with the link as its one
/// argument: no shell ever sees the text.
/// </summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    public bool Launch(string url)
    {
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Error($"[Application] Could not open the link: {e.Message}");
            return false;
        }
    }
}
