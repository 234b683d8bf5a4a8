namespace Brakmoor.Platform.Storage;

/// <summary>
/// One small file kept whole on disk: each write goes to a temporary file beside it, is forced to disk and
/// renamed over the file in one step, so a stop at any moment leaves the old file or the new one. Writes
/// asked for while one is under way are folded: only the newest bytes need to reach the disk. Once
/// <see cref="WriteInBackground"/> is called the writes happen on a thread of their own and the asking
/// thread never waits for the disk; <see cref="Flush"/> waits where the file must be known to be kept.
/// </summary>
public sealed class AtomicFileWriter : IDisposable
{
    private readonly object gate = new();
    private readonly Action<Exception> failed;
    private Thread? writer;
    private byte[]? waiting;
    private bool writing;
    private bool stopped;

    /// <param name="failed">Told (on the thread that wrote) when the disk refused a write; the old file then still stands.</param>
    public AtomicFileWriter(string path, Action<Exception> failed)
    {
        Path = path;
        this.failed = failed;
    }

    public string Path { get; }

    public string TempPath => Path + ".tmp";

    /// <summary>Told each step of a write as it completes, on the thread that writes; the tests hold a write there.</summary>
    internal Action<SaveStep>? StepDone { get; set; }

    /// <summary>From now on writes are handed to a thread of their own.</summary>
    public void WriteInBackground()
    {
        lock (gate)
        {
            if (writer is not null || stopped) return;
            writer = new Thread(WriteLoop) { IsBackground = true, Name = "File writer " + System.IO.Path.GetFileName(Path) };
            writer.Start();
        }
    }

    /// <summary>Writes the bytes (at once, or handed to the writer); the caller keeps no hold on the array afterwards.</summary>
    public void Write(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        lock (gate)
        {
            if (writer is null || stopped)
            {
                WriteNow(bytes);
                return;
            }
            waiting = bytes;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until every write handed over is on disk (or failed and said so).</summary>
    public void Flush()
    {
        lock (gate)
        {
            while (waiting is not null || writing) Monitor.Wait(gate);
        }
    }

    /// <summary>Writes what is still waiting and lets the writer go; later writes are written at once.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            while (waiting is not null || writing) Monitor.Wait(gate);
            stopped = true;
            Monitor.PulseAll(gate);
        }
    }

    private void WriteLoop()
    {
        // The writer waits its turn on the cores instead of taking the frame's.
        BackgroundScheduling.YieldToWakers();
        while (true)
        {
            byte[] bytes;
            lock (gate)
            {
                while (waiting is null && !stopped) Monitor.Wait(gate);
                if (waiting is null) return;
                bytes = waiting;
                waiting = null;
                writing = true;
            }
            try { WriteNow(bytes); }
            finally
            {
                lock (gate)
                {
                    writing = false;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    private void WriteNow(byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            StepDone?.Invoke(SaveStep.TemporaryWritten);
            // The one rename: a crash leaves the old file or the new one, never half of one.
            File.Move(TempPath, Path, overwrite: true);
            StepDone?.Invoke(SaveStep.Renamed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failed(e);
        }
    }
}
