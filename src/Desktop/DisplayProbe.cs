using System.Runtime.InteropServices;
using Brakmoor.Platform.Hosting;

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

    /// <summary>
    /// The desktop's work area (the screen less the panels) as the window manager publishes it;
    /// null without a window manager, or off X11. Asked while the probe's connection is open.
    /// </summary>
    public static unsafe ScreenArea? WorkArea()
    {
        if (held == IntPtr.Zero) return null;
        try
        {
            nuint atom = XInternAtom(held, "_NET_WORKAREA", 1);
            if (atom == 0) return null;
            const nuint cardinal = 6;
            int status = XGetWindowProperty(held, XDefaultRootWindow(held), atom, 0, 4, 0, cardinal,
                out nuint type, out int format, out nuint items, out _, out IntPtr data);
            if (data == IntPtr.Zero) return null;
            try
            {
                // Format 32 items come as C longs, whatever their size.
                if (status != 0 || type != cardinal || format != 32 || items < 4) return null;
                var v = (nint*)data;
                return new ScreenArea((int)v[0], (int)v[1], (int)v[2], (int)v[3]);
            }
            finally { XFree(data); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The size of the whole X screen (every monitor of it), the most any window on it can take;
    /// null off X11 or without a display. The connection stays held for the window to open.
    /// </summary>
    public static (int Width, int Height)? ScreenSize()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            if (held == IntPtr.Zero) held = XOpenDisplay(null);
            if (held == IntPtr.Zero) return null;
            int screen = XDefaultScreen(held);
            int width = XDisplayWidth(held, screen), height = XDisplayHeight(held, screen);
            return width > 0 && height > 0 ? (width, height) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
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

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint wantedType, out nuint type, out int format, out nuint items, out nuint bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);
}
