using System.Globalization;
using System.Text;

namespace Brakmoor.Platform;

/// <summary>
/// Writes log lines to brakmoor.log in the data folder, each flushed as it is written. Past the size
/// limit the file rolls over to brakmoor.log.1 (replacing the older one), so it never grows without end.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "brakmoor.log";
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    private readonly object gate = new();
    private readonly long maxBytes;
    private FileStream? stream;
    private bool failed;

    public FileLogSink(string folder, long maxBytes = DefaultMaxBytes)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), FileName);
        this.maxBytes = Math.Max(1024, maxBytes);
        Open();
    }

    public string Path { get; }

    public string RolledPath => Path + ".1";

    public void Write(LogLevel level, string message)
    {
        var stamp = Timing.IsoTime.ToRoundTrip(Timing.Clock.UtcNow);
        var tag = level switch { LogLevel.Warning => "WARNING", LogLevel.Error => "ERROR", _ => "INFO" };
        var bytes = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{stamp} {tag} {message}\n"));
        lock (gate)
        {
            if (stream is null) return;
            try
            {
                if (stream.Length > 0 && stream.Length + bytes.Length > maxBytes) Roll();
                stream!.Write(bytes);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(e);
            }
        }
    }

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    private void Roll()
    {
        stream!.Dispose();
        stream = null;
        File.Move(Path, RolledPath, overwrite: true);
        Open();
    }

    private void Fail(Exception e)
    {
        stream?.Dispose();
        stream = null;
        if (failed) return;
        failed = true;
        // The log itself cannot carry this line; the console still can.
        Console.Error.WriteLine($"ERROR [Log] Could not write {Path}: {e.Message}; logging to the console only.");
    }

    public void Dispose()
    {
        lock (gate)
        {
            stream?.Dispose();
            stream = null;
        }
    }
}
