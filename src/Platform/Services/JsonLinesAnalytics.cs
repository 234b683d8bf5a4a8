using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Platform.Services;

/// <summary>
/// The desktop's analytics service: each event is one JSON line appended to analytics.jsonl in the
/// data folder (or kept in memory only, without a folder). Only the event itself is written: its
/// time, kind and fields, never who plays. Switches make it fail, for the failure paths.
/// </summary>
/// <remarks>
/// An event is written through a kept JSON writer into a kept buffer, and the line goes to the file
/// at once, unbuffered, through a handle left open until <see cref="Close"/>: a quit loses nothing,
/// and an event makes no garbage.
/// </remarks>
public sealed class JsonLinesAnalytics : IAnalyticsService, IDisposable
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Lines kept in memory for a look at what was sent; older ones are only in the file.</summary>
    public const int KeptLines = 256;

    // The room each kept line starts with; a longer one grows its own.
    private const int LineRoom = 128;

    private static readonly JsonEncodedText UtcTimeField = JsonEncodedText.Encode("utcTime");
    private static readonly JsonEncodedText KindField = JsonEncodedText.Encode("kind");
    private static readonly JsonEncodedText NameField = JsonEncodedText.Encode("name");
    private static readonly JsonEncodedText ProgressionKind = JsonEncodedText.Encode("progression");
    private static readonly JsonEncodedText DesignKind = JsonEncodedText.Encode("design");
    private static readonly JsonEncodedText ResourceKind = JsonEncodedText.Encode("resource");
    private static readonly JsonEncodedText ErrorKind = JsonEncodedText.Encode("error");

    private readonly ArrayBufferWriter<byte> buffer = new(LineRoom);
    private readonly Utf8JsonWriter writer;
    private readonly string? fullPath;
    private FileStream? file;
    private bool initialized;

    // The recent lines as UTF-8, oldest at `first`: they become strings only when someone reads them.
    private byte[][] lines = [];
    private int[] lineLengths = [];
    private int first, count;

    public JsonLinesAnalytics(string? folder = null)
    {
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
        fullPath = FilePath is null ? null : Path.GetFullPath(FilePath);
        writer = new Utf8JsonWriter(buffer);
    }

    /// <summary>Where the events go; null keeps them in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Initialising throws, as a service with a broken set-up would.</summary>
    public bool FailInitialize { get; set; }

    /// <summary>Initialising returns but the service never reports itself ready (wrong keys).</summary>
    public bool InitializeDoesNotTake { get; set; }

    /// <summary>Every event throws, as a service that went down would.</summary>
    public bool FailEvents { get; set; }

    public bool IsInitialized => initialized;

    /// <summary>The last lines sent, oldest first (made anew at each read).</summary>
    public IReadOnlyCollection<string> RecentLines
    {
        get
        {
            var copy = new List<string>(count);
            for (int i = 0; i < count; i++)
            {
                int slot = (first + i) % KeptLines;
                copy.Add(Encoding.UTF8.GetString(lines[slot], 0, lineLengths[slot]));
            }
            return copy;
        }
    }

    /// <summary>Every event sent since start.</summary>
    public int EventCount { get; private set; }

    public void Initialize()
    {
        if (FailInitialize) throw new InvalidOperationException("analytics set-up failed");
        if (InitializeDoesNotTake) return;
        if (lines.Length == 0)
        {
            lines = new byte[KeptLines][];
            for (int i = 0; i < KeptLines; i++) lines[i] = new byte[LineRoom];
            lineLengths = new int[KeptLines];
        }
        initialized = true;
        Log.Info(FilePath is null ? "[Analytics] Events are kept in memory" : $"[Analytics] Events go to {FilePath}");
    }

    public void ProgressionEvent(ProgressionStatus status, string name)
    {
        var w = Begin(ProgressionKind);
        w.WriteString("status", Name(status));
        w.WriteString(NameField, name);
        End();
    }

    public void ProgressionEvent(ProgressionStatus status, ReadOnlySpan<char> name)
    {
        var w = Begin(ProgressionKind);
        w.WriteString("status", Name(status));
        w.WriteString(NameField, name);
        End();
    }

    public void DesignEvent(string name)
    {
        Begin(DesignKind).WriteString(NameField, name);
        End();
    }

    public void DesignEvent(ReadOnlySpan<char> name)
    {
        Begin(DesignKind).WriteString(NameField, name);
        End();
    }

    public void DesignEvent(string name, float value)
    {
        var w = Begin(DesignKind);
        w.WriteString(NameField, name);
        w.WriteNumber("value", value);
        End();
    }

    public void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId)
    {
        var w = Begin(ResourceKind);
        w.WriteString("flow", Name(flow));
        w.WriteString("currency", currency);
        w.WriteNumber("amount", amount);
        w.WriteString("itemType", itemType);
        w.WriteString("itemId", itemId);
        End();
    }

    public void ErrorEvent(AnalyticsErrorSeverity severity, string message)
    {
        var w = Begin(ErrorKind);
        w.WriteString("severity", Name(severity));
        w.WriteString("message", message);
        End();
    }

    /// <summary>Lets the file go (at quit, or when another service takes over); a later event opens it again.</summary>
    public void Close()
    {
        var open = file;
        file = null;
        try { open?.Dispose(); }
        catch (IOException) { /* every line was written as it came: nothing is left to lose */ }
    }

    public void Dispose() => Close();

    // The names as the enums spell them, without boxing one to ask.
    private static string Name(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => nameof(ProgressionStatus.Start),
        ProgressionStatus.Complete => nameof(ProgressionStatus.Complete),
        ProgressionStatus.Fail => nameof(ProgressionStatus.Fail),
        _ => status.ToString(),
    };

    private static string Name(ResourceFlow flow) => flow switch
    {
        ResourceFlow.Source => nameof(ResourceFlow.Source),
        ResourceFlow.Sink => nameof(ResourceFlow.Sink),
        _ => flow.ToString(),
    };

    private static string Name(AnalyticsErrorSeverity severity) => severity switch
    {
        AnalyticsErrorSeverity.Error => nameof(AnalyticsErrorSeverity.Error),
        AnalyticsErrorSeverity.Critical => nameof(AnalyticsErrorSeverity.Critical),
        _ => severity.ToString(),
    };

    private Utf8JsonWriter Begin(JsonEncodedText kind)
    {
        if (FailEvents) throw new InvalidOperationException("analytics service unavailable");
        if (!initialized) throw new InvalidOperationException("analytics is not initialised");
        buffer.Clear();
        writer.Reset(buffer);
        writer.WriteStartObject();
        Span<char> time = stackalloc char[40];
        if (!Clock.UtcNow.TryFormat(time, out int length, "O", CultureInfo.InvariantCulture)) length = 0;
        writer.WriteString(UtcTimeField, time[..length]);
        writer.WriteString(KindField, kind);
        return writer;
    }

    private void End()
    {
        writer.WriteEndObject();
        writer.Flush();
        int length = buffer.WrittenCount;
        buffer.GetSpan(1)[0] = (byte)'\n';
        buffer.Advance(1);
        // The line and its end in one write: a line is in the file whole or not at all.
        if (fullPath is not null) Append(buffer.WrittenSpan);
        Keep(buffer.WrittenSpan[..length]);
        EventCount++;
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        // A file deleted while the game runs is started again, as a fresh file is: with its mark of UTF-8 first.
        if (file is not null && !File.Exists(fullPath)) Close();
        if (file is null)
        {
            file = new FileStream(fullPath!, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            if (file.Length == 0) file.Write(Encoding.UTF8.Preamble);
        }
        file.Write(line);
    }

    private void Keep(ReadOnlySpan<byte> line)
    {
        int slot;
        if (count < KeptLines) slot = (first + count++) % KeptLines;
        else
        {
            slot = first;
            first = (first + 1) % KeptLines;
        }
        if (lines[slot].Length < line.Length) lines[slot] = new byte[line.Length];
        line.CopyTo(lines[slot]);
        lineLengths[slot] = line.Length;
    }
}
