namespace Brakmoor.Platform.Services;

/// <summary>Keeps the links instead of opening them: the stand-in without a window, and for tests.</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    public List<string> Opened { get; } = new();

    /// <summary>Makes every launch fail, as a missing opener would.</summary>
    public bool Fail { get; set; }

    public bool Launch(string url)
    {
        if (Fail) return false;
        Opened.Add(url);
        Log.Info($"[Application] Would open {url}");
        return true;
    }
}
