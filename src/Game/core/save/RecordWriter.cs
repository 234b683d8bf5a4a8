using System.Buffers;
using System.Text.Json;
using Brakmoor.Platform.Storage;

namespace Brakmoor.Core;

/// <summary>
/// Writes records into the stored settings as the save's JSON, through one reused buffer. The store keeps
/// the bytes in a buffer of the key's own and leaves an unchanged text as it was, so a save makes no text.
/// </summary>
internal sealed class RecordWriter
{
    private readonly ArrayBufferWriter<byte> buffer = new(StoredSettings.RecordRoom);
    // As the serializer writes a text: the default encoder, not indented.
    private readonly Utf8JsonWriter writer;

    public RecordWriter() => writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { MaxDepth = 64 });

    public void Store(string key, PlayerProgressSaveData record) => Store(key, record, SaveRecordJson.Write);

    public void Store(string key, EquipmentSaveData record) => Store(key, record, SaveRecordJson.Write);

    public void Store(string key, ChestSaveData record) => Store(key, record, SaveRecordJson.Write);

    /// <summary>A record of a subsystem above, through its own writer (a static method, so its delegate is made once).</summary>
    public void Store<T>(string key, T record, Action<Utf8JsonWriter, T> write)
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        write(writer, record);
        writer.Flush();
        StoredSettings.SetStringUtf8(key, buffer.WrittenSpan);
    }
}
