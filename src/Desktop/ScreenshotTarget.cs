namespace Brakmoor.Desktop;

/// <summary>
/// The file a screenshot run writes. It is tried before the window opens, so a path that cannot be
/// written is refused at once instead of after every frame was rendered.
/// </summary>
internal static class ScreenshotTarget
{
    /// <summary>Creates the file's folder and makes sure the file can be written; an existing file is left as it is.</summary>
    public static bool TryPrepare(string file, out string? problem)
    {
        problem = null;
        try
        {
            if (Directory.Exists(file))
            {
                problem = "it is a folder";
                return false;
            }
            var dir = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool existed = File.Exists(file);
            using (new FileStream(file, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }
}
