using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Brakmoor.Platform.Hosting;

/// <summary>
/// How big the portrait window opens: the size the player last chose when it still fits the
/// screen, else the largest 9:16 size that fits the work area, at most 540 x 960. The chosen size
/// is kept in a small file of its own in the data folder, apart from the game's progress.
/// </summary>
public static class WindowSizing
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = DefaultWidth / 3;
    public const int MinHeight = DefaultHeight / 3;
    public const string FileName = "window.json";

    /// <summary>Room a window manager's title bar and frame take around the window.</summary>
    public const int FrameAllowance = 40;

    /// <summary>
    /// The space a window may fill: the monitor's part of the work area, less the window frame
    /// when a window manager draws one (it publishes a work area; a bare X server has neither).
    /// </summary>
    public static ScreenArea Available(ScreenArea monitor, ScreenArea? workArea)
    {
        if (workArea is not { } work) return monitor;
        var inside = monitor.Intersect(work);
        if (inside.IsEmpty) inside = monitor;
        return inside with { Y = inside.Y + FrameAllowance, Height = Math.Max(0, inside.Height - FrameAllowance) };
    }

    /// <summary>The largest 9:16 size within the space, at most 540 x 960 and at least the window's minimum.</summary>
    public static (int Width, int Height) Fit(int width, int height)
    {
        int k = Math.Min(Math.Min(width / 9, height / 16), DefaultWidth / 9);
        k = Math.Max(k, MinWidth / 9);
        return (9 * k, 16 * k);
    }

    /// <summary>The size to open at: the remembered one shrunk to fit if it must (keeping its shape), else the fitted one.</summary>
    public static (int Width, int Height) Choose(ScreenArea available, (int Width, int Height)? remembered)
    {
        if (remembered is not { } r) return Fit(available.Width, available.Height);
        float shrink = MathF.Min(1f, MathF.Min(available.Width / (float)r.Width, available.Height / (float)r.Height));
        int w = Math.Max(MinWidth, (int)(r.Width * shrink));
        int h = Math.Max(MinHeight, (int)(r.Height * shrink));
        return (w, h);
    }

    /// <summary>Top left that centres a window of the size in the space.</summary>
    public static (int X, int Y) Centre(ScreenArea available, int width, int height) =>
        (available.X + Math.Max(0, (available.Width - width) / 2), available.Y + Math.Max(0, (available.Height - height) / 2));

    /// <summary>The size kept in the folder; null when none is kept or the file cannot be used (said in the log).</summary>
    public static (int Width, int Height)? Load(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("width", out var w) && w.ValueKind == JsonValueKind.Number && w.TryGetInt32(out int width)
                && root.TryGetProperty("height", out var h) && h.ValueKind == JsonValueKind.Number && h.TryGetInt32(out int height)
                && width >= MinWidth && height >= MinHeight && width <= 16384 && height <= 16384)
                return (width, height);
            Log.Warning($"[Window] {path} holds no usable window size; the window opens at the size that fits the screen.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"[Window] Could not read {path} ({e.Message}); the window opens at the size that fits the screen.");
        }
        return null;
    }

    /// <summary>Keeps the size in the folder, replacing the file whole so a crash leaves the old one or the new one.</summary>
    public static bool Save(string folder, int width, int height)
    {
        string path = Path.Combine(folder, FileName);
        string temp = path + ".tmp";
        try
        {
            var text = string.Create(CultureInfo.InvariantCulture, $"{{\"width\": {width}, \"height\": {height}}}\n");
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Window] Could not keep the window size in {path}: {e.Message}");
            return false;
        }
    }
}
