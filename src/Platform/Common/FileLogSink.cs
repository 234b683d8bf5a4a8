using System.Text;

namespace Brakmoor.Platform;

/// <summary>
/// Writes log lines to brakmoor.log in the data folder, each flushed as it is written. Past the size
/// limit the file rolls over to brakmoor.log.1 (replacing the older one), so it never grows without end.
/// A file deleted while the game runs (with its folder, say) is started again, saying so; a file that
/// cannot be written (a full disk) says so once on the console, which then carries the log alone.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "brakmoor.log";
    public const long DefaultMaxBytes = 5L * 1024 * 1024;

    private readonly object gate = new();
    private readonly long maxBytes;
    private FileStream? stream;
    private bool failed;
    // "yyyy-MM-ddTHH:mm:ss.fffffffZ"
    private const int StampLength = 28;
    private char[] chars = new char[256];
    private byte[] bytes = new byte[512];

    public FileLogSink(string folder, long maxBytes = DefaultMaxBytes)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), FileName);
        this.maxBytes = Math.Max(1024, maxBytes);
        Open();
    }

    public string Path { get; }

    public string RolledPath => Path + ".1";

    public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        lock (gate)
        {
            if (stream is null) return;
            // Written through kept buffers: a line logged every few frames makes no garbage.
            var line = Format(level, message);
            try
            {
                if (!File.Exists(Path)) Restart();
                if (stream is null) return;
                if (stream.Length > 0 && stream.Length + line.Length > maxBytes) Roll();
                stream!.Write(line);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(e);
            }
        }
    }

    /// <summary>"stamp TAG message\n" in UTF-8, in the kept byte buffer.</summary>
    private ReadOnlySpan<byte> Format(LogLevel level, ReadOnlySpan<char> message)
    {
        var tag = level switch { LogLevel.Warning => "WARNING", LogLevel.Error => "ERROR", _ => "INFO" };
        int length = StampLength + 1 + tag.Length + 1 + message.Length + 1;
        if (chars.Length < length) chars = new char[Math.Max(length, chars.Length * 2)];
        if (!Timing.IsoTime.TryFormatRoundTrip(Timing.Clock.UtcNow, chars, out int at)) at = 0;
        chars[at++] = ' ';
        tag.CopyTo(chars.AsSpan(at));
        at += tag.Length;
        chars[at++] = ' ';
        message.CopyTo(chars.AsSpan(at));
        at += message.Length;
        chars[at++] = '\n';
        var text = chars.AsSpan(0, at);
        int count = Encoding.UTF8.GetByteCount(text);
        if (bytes.Length < count) bytes = new byte[Math.Max(count, bytes.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, bytes);
        return bytes.AsSpan(0, n);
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

    /// <summary>The open file was deleted: lines written on would reach no file, so a new one is started.</summary>
    private void Restart()
    {
        Close();
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        var notice = Directory.Exists(folder)
            ? $"{Path} was deleted while the game ran; the log goes on in a new file."
            : $"The data folder {folder} was deleted while the game ran; it is made again and the log goes on in a new {FileName}.";
        Open();
        Console.Error.WriteLine("WARNING [Log] " + notice);
        stream?.Write(Encoding.UTF8.GetBytes($"{Timing.IsoTime.ToRoundTrip(Timing.Clock.UtcNow)} WARNING [Log] {notice}\n"));
    }

    /// <summary>Closes the file; what it still held unwritten is lost with it when the disk refuses it.</summary>
    private void Close()
    {
        try { stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        stream = null;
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
        Close();
        if (failed) return;
        failed = true;
        // The log itself cannot carry this line; the console still can.
        Console.Error.WriteLine($"ERROR [Log] Could not write {Path}: {e.Message}; logging to the console only.");
    }

    public void Dispose()
    {
        lock (gate) Close();
    }
}
