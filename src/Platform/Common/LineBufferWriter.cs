/*
 * Turns an interpolated LineBuffer.Write call into direct appends: the constructor empties the
 * buffer, then literals and holes are appended in order, all before Write's empty body runs.
 */
using System.Runtime.CompilerServices;

namespace Brakmoor.Platform;

/// <summary>Writes an interpolated string straight into a <see cref="LineBuffer"/>, replacing its text.</summary>
[InterpolatedStringHandler]
public readonly ref struct LineBufferWriter
{
    private readonly LineBuffer buffer;

    public LineBufferWriter(int literalLength, int formattedCount, LineBuffer buffer)
    {
        this.buffer = buffer;
        // Runs before the holes are evaluated, so a hole that reads this same buffer no longer
        // finds the old text.
        buffer.Clear();
    }

    public void AppendLiteral(string text) => buffer.Append(text);

    public void AppendFormatted(string? text) => buffer.Append(text);

    public void AppendFormatted(ReadOnlySpan<char> text) => buffer.Append(text);

    public void AppendFormatted(char c) => buffer.Append(c);

    public void AppendFormatted<T>(T value) where T : ISpanFormattable => buffer.Append(value);

    public void AppendFormatted<T>(T value, string? format) where T : ISpanFormattable => buffer.Append(value, format);
}
