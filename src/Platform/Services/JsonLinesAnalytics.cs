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
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Lines kept in memory for a look at what was sent; older ones are only in the file.</summary>
    public const int KeptLines = 256;

    private readonly Queue<string> recent = new();
    private readonly System.Buffers.ArrayBufferWriter<byte> buffer = new(256);
    private bool initialized;

    public JsonLinesAnalytics(string? folder = null)
    {
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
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

    /// <summary>The last lines sent, oldest first.</summary>
    public IReadOnlyCollection<string> RecentLines => recent;

    /// <summary>Every event sent since start.</summary>
    public int EventCount { get; private set; }

    public void Initialize()
    {
        if (FailInitialize) throw new InvalidOperationException("analytics set-up failed");
        if (InitializeDoesNotTake) return;
        initialized = true;
        Log.Info(FilePath is null ? "[Analytics] Events are kept in memory" : $"[Analytics] Events go to {FilePath}");
    }

    public void ProgressionEvent(ProgressionStatus status, string name) =>
        Write("progression", w =>
        {
            w.WriteString("status", status.ToString());
            w.WriteString("name", name);
        });

    public void DesignEvent(string name) => Write("design", w => w.WriteString("name", name));

    public void DesignEvent(string name, float value) =>
        Write("design", w =>
        {
            w.WriteString("name", name);
            w.WriteNumber("value", value);
        });

    public void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        Write("resource", w =>
        {
            w.WriteString("flow", flow.ToString());
            w.WriteString("currency", currency);
            w.WriteNumber("amount", amount);
            w.WriteString("itemType", itemType);
            w.WriteString("itemId", itemId);
        });

    public void ErrorEvent(AnalyticsErrorSeverity severity, string message) =>
        Write("error", w =>
        {
            w.WriteString("severity", severity.ToString());
            w.WriteString("message", message);
        });

    private void Write(string kind, Action<Utf8JsonWriter> fields)
    {
        if (FailEvents) throw new InvalidOperationException("analytics service unavailable");
        if (!initialized) throw new InvalidOperationException("analytics is not initialised");
        buffer.Clear();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("utcTime", Clock.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            fields(w);
            w.WriteEndObject();
        }
        string line = Encoding.UTF8.GetString(buffer.WrittenSpan);
        if (FilePath is not null) File.AppendAllText(FilePath, line + "\n", Encoding.UTF8);
        recent.Enqueue(line);
        if (recent.Count > KeptLines) recent.Dequeue();
        EventCount++;
    }
}
