using Brakmoor.Platform;

namespace Brakmoor.Desktop;

/// <summary>
/// The folder the game keeps its files in. raylib writes its own key-triggered captures into the
/// working folder, so the working folder moves there: nothing lands beside the executable.
/// </summary>
internal static class DesktopDataFolder
{
    public static string Prepare(string? overrideDir)
    {
        string dir = overrideDir is not null ? Path.GetFullPath(overrideDir) : DefaultFolder();
        try
        {
            Directory.CreateDirectory(dir);
            Directory.SetCurrentDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Window] Cannot use the data folder {dir}: {e.Message}");
        }
        return dir;
    }

    private static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "brakmoor");
    }
}
