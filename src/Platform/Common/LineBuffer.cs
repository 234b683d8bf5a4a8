using System.Runtime.CompilerServices;

namespace Brakmoor.Platform;

/// <summary>
/// A line of text kept and written again and again: interpolated into the same chars each time, so a
/// line that changes every frame (a log line, a counter) needs no new string. Numbers are formatted as
/// string interpolation formats them (the current culture), so the text is the same as <c>$"..."</c>'s.
/// </summary>
public sealed class LineBuffer
{
    private char[] chars;
    private int length;

    public LineBuffer(int capacity = 128) => chars = new char[Math.Max(16, capacity)];

    public ReadOnlySpan<char> Span => chars.AsSpan(0, length);

    public int Length => length;

    /// <summary>Replaces the text with the interpolated one.</summary>
    public void Write([InterpolatedStringHandlerArgument("")] ref LineBufferWriter text) { }

    public void Clear() => length = 0;

    /// <summary>Replaces the text with a copy of <paramref name="text"/>.</summary>
    public void Set(ReadOnlySpan<char> text)
    {
        length = 0;
        Append(text);
    }

    /// <summary>
    /// Replaces the text with <paramref name="format"/>, its "{0}" written as the number (as
    /// <c>string.Format</c> writes it): a kept format filled in without a string each time.
    /// </summary>
    public void Format(string format, int value)
    {
        length = 0;
        int at = format.IndexOf("{0}", StringComparison.Ordinal);
        if (at < 0)
        {
            Append(format);
            return;
        }
        Append(format.AsSpan(0, at));
        Append(value);
        Append(format.AsSpan(at + 3));
    }

    public void Append(char c)
    {
        if (length == chars.Length) Grow(1);
        chars[length++] = c;
    }

    public void Append(ReadOnlySpan<char> text)
    {
        if (length + text.Length > chars.Length) Grow(text.Length);
        text.CopyTo(chars.AsSpan(length));
        length += text.Length;
    }

    public void Append<T>(T value, string? format = null) where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(chars.AsSpan(length), out written, format, null)) Grow(chars.Length);
        length += written;
    }

    public bool Equals(ReadOnlySpan<char> text) => Span.SequenceEqual(text);

    public override string ToString() => new(Span);

    private void Grow(int atLeast) => Array.Resize(ref chars, Math.Max(chars.Length * 2, length + atLeast));
}
