namespace Brakmoor.Platform.Hosting;

/// <summary>The system clipboard's text, as the host reads it; empty without a host that has one.</summary>
public static class Clipboard
{
    private static Func<string?>? reader;
    private static Action<string>? writer;

    /// <summary>The host's way to read (and write) the clipboard; a test gives its own.</summary>
    public static void Use(Func<string?>? read, Action<string>? write = null)
    {
        reader = read;
        writer = write;
    }

    /// <summary>Puts text on the clipboard; false without a host that has one, or when it refused.</summary>
    public static bool SetText(string text)
    {
        if (writer is null) return false;
        try
        {
            writer(text);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"[Input] The clipboard could not be written: {e.Message}");
            return false;
        }
    }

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

    public static void Reset()
    {
        reader = null;
        writer = null;
    }
}
