using Brakmoor.Platform.Hosting;

namespace Brakmoor.Platform.Services;

/// <summary>
/// Opens the game's fixed links (the feedback mail and the store page): only well-formed https and
/// mailto links, and only those registered when any are. Everything else is refused with a log line.
/// </summary>
public static class UrlOpener
{
    private const int MaxLength = 2048;
    private static readonly HashSet<string> allowed = new(StringComparer.Ordinal);
    private static IUrlLauncher? launcher;

    /// <summary>Where checked links go; with a window the system opener, else a recorder.</summary>
    public static IUrlLauncher Launcher
    {
        get => launcher ??= GameHost.Current?.HasWindow == true ? new SystemUrlLauncher() : new RecordingUrlLauncher();
        set => launcher = value;
    }

    /// <summary>Registers a link the game may open; once any is registered, only those are opened.</summary>
    public static void Allow(string url)
    {
        if (IsWellFormed(url, out _)) allowed.Add(url);
        else Log.Error($"[Application] Refused to register the link \"{Printable(url)}\"");
    }

    public static void Reset()
    {
        allowed.Clear();
        launcher = null;
    }

    /// <summary>True when the link passed every check and the opener took it.</summary>
    public static bool Open(string? url)
    {
        if (!IsWellFormed(url, out string reason))
        {
            Log.Error($"[Application] Refused to open \"{Printable(url)}\": {reason}");
            return false;
        }
        if (allowed.Count > 0 && !allowed.Contains(url!))
        {
            Log.Error($"[Application] Refused to open \"{Printable(url)}\": not one of the game's links");
            return false;
        }
        return Launcher.Launch(url!);
    }

    public static bool IsWellFormed(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty"; return false; }
        if (url.Length > MaxLength) { reason = "too long"; return false; }
        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { reason = "contains spaces or control characters"; return false; }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { reason = "not a link"; return false; }
        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            if (string.IsNullOrEmpty(uri.Host) || uri.UserInfo.Length > 0) { reason = "not a plain https address"; return false; }
            if (!url.StartsWith("https://", StringComparison.Ordinal)) { reason = "not written as https://"; return false; }
            return true;
        }
        if (uri.Scheme == Uri.UriSchemeMailto)
        {
            if (!url.StartsWith("mailto:", StringComparison.Ordinal) || url.Length == 7) { reason = "not a plain mail address"; return false; }
            return true;
        }
        reason = "only https and mailto links are opened";
        return false;
    }

    // Refused text goes into the log; keep it one readable line.
    private static string Printable(string? url)
    {
        if (url is null) return "";
        var s = url.Length > 200 ? url[..200] + "…" : url;
        var chars = s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
