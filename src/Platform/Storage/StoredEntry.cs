using System.Text;

namespace Brakmoor.Platform.Storage;

/// <summary>
/// One setting as a store keeps it. A text set as UTF-8 stays in a buffer of the key's own, which the next
/// text set there reuses, and becomes a string only when it is read.
/// </summary>
internal sealed class StoredEntry
{
    private StoredValueKind kind;
    private int number;
    private float real;
    private string? text;
    private byte[] utf8 = [];
    // The text's length in bytes while it is held as bytes; -1 while it is held as a string only.
    private int utf8Length = -1;

    public StoredValueKind Kind => kind;

    /// <summary>An entry whose buffer already has the room of a record.</summary>
    public static StoredEntry WithRecordRoom() => new() { utf8 = new byte[StoredSettings.RecordRoom] };

    /// <summary>True when the text is held as UTF-8 (see <see cref="Utf8"/>).</summary>
    public bool HeldAsUtf8 => utf8Length >= 0;

    public ReadOnlySpan<byte> Utf8 => utf8.AsSpan(0, Math.Max(0, utf8Length));

    public void Set(StoredValue value)
    {
        kind = value.Kind;
        number = value.Int;
        real = value.Float;
        text = value.Text;
        utf8Length = -1;
    }

    /// <summary>Holds a text as its UTF-8 bytes; false when it held these very bytes already.</summary>
    public bool SetUtf8(ReadOnlySpan<byte> bytes)
    {
        if (HeldAsUtf8 && bytes.SequenceEqual(Utf8)) return false;
        kind = StoredValueKind.String;
        number = 0;
        real = 0f;
        text = null;
        Hold(bytes);
        return true;
    }

    /// <summary>The value; a text held as bytes becomes a string here, once until it changes.</summary>
    public StoredValue Read()
    {
        if (text is null && HeldAsUtf8) text = Encoding.UTF8.GetString(utf8, 0, utf8Length);
        return new StoredValue(kind, number, real, text);
    }

    /// <summary>Copies the value into another entry, bytes into its own buffer, so the copy stands when this one changes.</summary>
    public void CopyTo(StoredEntry into)
    {
        into.kind = kind;
        into.number = number;
        into.real = real;
        // A string never changes, so it may be shared.
        into.text = text;
        if (HeldAsUtf8) into.Hold(Utf8);
        else into.utf8Length = -1;
    }

    private void Hold(ReadOnlySpan<byte> bytes)
    {
        if (utf8.Length < bytes.Length) utf8 = new byte[Math.Max(StoredSettings.RecordRoom, bytes.Length + bytes.Length / 4)];
        bytes.CopyTo(utf8);
        utf8Length = bytes.Length;
    }
}
