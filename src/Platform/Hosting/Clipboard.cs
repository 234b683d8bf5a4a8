namespace Brakmoor.Platform.Hosting;

/// <summary>The system clipboard's text, as the host reads it; empty without a host that has one.</summary>
public static class Clipboard
{
    private static Func<string?>? reader;

    /// <summary>The host's way to read the clipboard (a test gives its own text).</summary>
    public static void Use(Func<string?>? read) => reader = read;

    public static string GetText()
    {
        if (reader is null) return string.Empty;
        try { return reader() ?? string.Empty; }
        catch (Exception e)
        {
            Log.Warning($"[Input] The clipboard could not be read: {e.Message}");
            return string.Empty;
        }
    }

    public static void Reset() => reader = null;
}
