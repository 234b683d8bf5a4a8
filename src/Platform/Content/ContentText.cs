using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Brakmoor.Platform.Content;

/// <summary>
/// A content file as read once, so that its check and its records come from the same reading. Plain
/// UTF-8 (the authored form) is kept as its bytes, which the JSON readers take as they are: no text is
/// made of it, and the readers borrow no buffer to encode text back into bytes. Anything else (another
/// encoding's byte-order mark, bytes that are not UTF-8) is kept as the text <see cref="File.ReadAllText(string)"/>
/// decodes, so both forms read exactly as that text does.
/// </summary>
public sealed class ContentText
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly ReadOnlyMemory<byte> utf8;
    private readonly string? text;

    private ContentText(ReadOnlyMemory<byte> utf8, string? text)
    {
        this.utf8 = utf8;
        this.text = text;
    }

    /// <summary>Reads a whole file; throws what <see cref="File.ReadAllBytes(string)"/> throws.</summary>
    public static ContentText Read(string path) => Of(File.ReadAllBytes(path));

    /// <summary>The file's bytes as a reader of text would take them.</summary>
    public static ContentText Of(byte[] bytes)
    {
        int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        var body = bytes.AsMemory(start);
        // Other byte-order marks and broken sequences are not UTF-8: the text reader decides what they say.
        if (System.Text.Unicode.Utf8.IsValid(body.Span)) return new ContentText(body, null);
        using var reader = new StreamReader(new MemoryStream(bytes), Utf8, detectEncodingFromByteOrderMarks: true);
        return new ContentText(default, reader.ReadToEnd());
    }

    /// <summary>Only white space, as <see cref="string.IsNullOrWhiteSpace"/> sees the text.</summary>
    public bool IsBlank
    {
        get
        {
            if (text is not null) return string.IsNullOrWhiteSpace(text);
            foreach (byte b in utf8.Span)
            {
                if (b >= 0x80) return string.IsNullOrWhiteSpace(Utf8.GetString(utf8.Span));
                if (!char.IsWhiteSpace((char)b)) return false;
            }
            return true;
        }
    }

    /// <summary>The whole file as one JSON document; throws what <see cref="JsonDocument.Parse(string, JsonDocumentOptions)"/> throws.</summary>
    public JsonDocument Parse(JsonDocumentOptions options) =>
        text is not null ? JsonDocument.Parse(text, options) : JsonDocument.Parse(utf8, options);

    /// <summary>The file's record; throws what <see cref="JsonSerializer.Deserialize{TValue}(string, JsonTypeInfo{TValue})"/> throws.</summary>
    public T? Deserialize<T>(JsonTypeInfo<T> info) =>
        text is not null ? JsonSerializer.Deserialize(text, info) : JsonSerializer.Deserialize(utf8.Span, info);
}
