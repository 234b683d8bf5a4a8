using Brakmoor.Platform;
using Brakmoor.Platform.Storage;

namespace Brakmoor.Desktop;

/// <summary>
/// The folder the game keeps its files in. raylib writes its own key-triggered captures into the
/// working folder, so the working folder moves there: nothing lands beside the executable.
/// </summary>
internal static class DesktopDataFolder
{
    /// <summary>
    /// The folder, created and made the working folder; null with an error line when it cannot be used
    /// (a file of that name, no right to create it), since a game that cannot save must not start.
    /// </summary>
    public static string? Prepare(string? overrideDir)
    {
        string dir = DataFolder.Resolve(overrideDir);
        if (File.Exists(dir))
        {
            Log.Error($"[Window] The data folder {dir} is a file, not a folder; the game cannot keep its save there.");
            return null;
        }
        try
        {
            Directory.CreateDirectory(dir);
            Directory.SetCurrentDirectory(dir);
            return dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Window] Cannot use the data folder {dir}: {e.Message}");
            return null;
        }
    }
}
