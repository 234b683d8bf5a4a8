using System.Buffers;
using System.Text;
using System.Text.Json;
using Brakmoor.Platform.Storage;

namespace Brakmoor.Core;

/// <summary>
/// Writes the core's records into the stored settings as the save's JSON, through one reused buffer. Each
/// key's last text is kept, so a record that did not change is not made into a new text and stored again.
/// </summary>
internal sealed class RecordWriter
{
    private readonly ArrayBufferWriter<byte> buffer = new(1024);
    // As the serializer writes a text: the default encoder, not indented.
    private readonly Utf8JsonWriter writer;
    private readonly Dictionary<string, Written> written = new(StringComparer.Ordinal);

    public RecordWriter() => writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { MaxDepth = 64 });

    /// <summary>The JSON last stored under a key, and the text stored for it.</summary>
    private sealed class Written
    {
        public byte[] Json = [];
        public int Length;
        public string? Text;
    }

    public void Store(string key, PlayerProgressSaveData record)
    {
        SaveRecordJson.Write(Begin(), record);
        Finish(key);
    }

    public void Store(string key, EquipmentSaveData record)
    {
        SaveRecordJson.Write(Begin(), record);
        Finish(key);
    }

    public void Store(string key, ChestSaveData record)
    {
        SaveRecordJson.Write(Begin(), record);
        Finish(key);
    }

    private Utf8JsonWriter Begin()
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        return writer;
    }

    private void Finish(string key)
    {
        writer.Flush();
        var json = buffer.WrittenSpan;
        if (!written.TryGetValue(key, out var last)) written[key] = last = new Written();
        // Unchanged, and the store still holds that very text: nothing to store. A reset, a deletion or
        // another store in its place makes the record stored again.
        if (last.Text is not null && json.SequenceEqual(last.Json.AsSpan(0, last.Length))
            && StoredSettings.TryGetValue(key, out var stored) && ReferenceEquals(stored.Text, last.Text)) return;
        var text = Encoding.UTF8.GetString(json);
        StoredSettings.SetString(key, text);
        if (last.Json.Length < json.Length) last.Json = new byte[json.Length + json.Length / 4];
        json.CopyTo(last.Json);
        last.Length = json.Length;
        last.Text = text;
    }
}
