using System.Runtime.InteropServices;

namespace Brakmoor.Desktop;

/// <summary>
/// Checks that a display can be reached before raylib tries: raylib ends the process instead of
/// failing when its windowing layer cannot start, which would leave no clear message.
/// The probe's connection stays open until raylib has its own: an X server that loses its last
/// client resets, and a window asked for during the reset cannot be opened.
/// </summary>
internal static partial class DisplayProbe
{
    private static IntPtr held;

    public static bool CanOpenWindow(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux()) return true;
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) && string.IsNullOrEmpty(x11)) return true;
        if (string.IsNullOrEmpty(x11))
        {
            reason = "no display is set (DISPLAY or WAYLAND_DISPLAY)";
            return false;
        }
        try
        {
            IntPtr display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                reason = $"the display {x11} cannot be opened";
                return false;
            }
            Release();
            held = display;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library to ask, leave the answer to raylib.
            return true;
        }
    }

    /// <summary>Closes the probe's connection, once the window holds its own.</summary>
    public static void Release()
    {
        if (held == IntPtr.Zero) return;
        XCloseDisplay(held);
        held = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
