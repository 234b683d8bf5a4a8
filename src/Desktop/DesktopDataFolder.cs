using Brakmoor.Platform;
using Brakmoor.Platform.Storage;

namespace Brakmoor.Desktop;

/// <summary>
/// The folder the game keeps its files in. raylib writes its own key-triggered captures into the
/// working folder, so the working folder moves there: nothing lands beside the executable.
/// </summary>
internal static class DesktopDataFolder
{
    public static string Prepare(string? overrideDir)
    {
        string dir = DataFolder.Resolve(overrideDir);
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
}
