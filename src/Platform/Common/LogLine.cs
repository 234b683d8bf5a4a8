using System.Runtime.CompilerServices;

namespace Brakmoor.Platform;

/// <summary>
/// An interpolated log line written into a char buffer kept by its thread, so <c>Log.Info($"... {n}")</c>
/// makes no string. Holes are formatted by the runtime's own handler (the current culture, the same
/// formats and alignments as <c>$"..."</c>), so the text is the one the string would have held.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    private const int FirstLength = 256;

    // One buffer a thread: saves and content readers log from their own threads.
    [ThreadStatic] private static char[]? kept;
    [ThreadStatic] private static bool busy;

    private DefaultInterpolatedStringHandler text;
    private readonly bool ownsKept;

    public LogLine(int literalLength, int formattedCount)
    {
        if (busy)
        {
            // A hole whose ToString logs a line of its own: that one borrows from the shared pool.
            text = new DefaultInterpolatedStringHandler(literalLength, formattedCount);
            return;
        }
        busy = true;
        ownsKept = true;
        kept ??= new char[FirstLength];
        text = new DefaultInterpolatedStringHandler(literalLength, formattedCount, null, kept);
    }

    public readonly ReadOnlySpan<char> Text => text.Text;

    public void AppendLiteral(string value) => text.AppendLiteral(value);

    public void AppendFormatted<T>(T value) => AppendValue(value, 0, null);

    public void AppendFormatted<T>(T value, string? format) => AppendValue(value, 0, format);

    public void AppendFormatted<T>(T value, int alignment) => AppendValue(value, alignment, null);

    public void AppendFormatted<T>(T value, int alignment, string? format) => AppendValue(value, alignment, format);

    public void AppendFormatted(scoped ReadOnlySpan<char> value) => text.AppendFormatted(value);

    public void AppendFormatted(scoped ReadOnlySpan<char> value, int alignment = 0, string? format = null) =>
        text.AppendFormatted(value, alignment, format);

    public void AppendFormatted(string? value) => text.AppendFormatted(value);

    public void AppendFormatted(string? value, int alignment = 0, string? format = null) =>
        text.AppendFormatted(value, alignment, format);

    public void AppendFormatted(object? value, int alignment = 0, string? format = null) =>
        text.AppendFormatted(value, alignment, format);

    /// <summary>
    /// Numbers and flags are formatted here rather than through the runtime's generic path: until that path
    /// is compiled optimised it boxes some of them (a float with a format, a bool, a byte). The type tests
    /// are constants once compiled.
    /// </summary>
    private void AppendValue<T>(T value, int alignment, string? format)
    {
        if (typeof(T) == typeof(int)) AppendNumber(Unsafe.As<T, int>(ref value), alignment, format);
        else if (typeof(T) == typeof(float)) AppendNumber(Unsafe.As<T, float>(ref value), alignment, format);
        else if (typeof(T) == typeof(double)) AppendNumber(Unsafe.As<T, double>(ref value), alignment, format);
        else if (typeof(T) == typeof(long)) AppendNumber(Unsafe.As<T, long>(ref value), alignment, format);
        else if (typeof(T) == typeof(uint)) AppendNumber(Unsafe.As<T, uint>(ref value), alignment, format);
        else if (typeof(T) == typeof(ulong)) AppendNumber(Unsafe.As<T, ulong>(ref value), alignment, format);
        else if (typeof(T) == typeof(short)) AppendNumber(Unsafe.As<T, short>(ref value), alignment, format);
        else if (typeof(T) == typeof(ushort)) AppendNumber(Unsafe.As<T, ushort>(ref value), alignment, format);
        else if (typeof(T) == typeof(byte)) AppendNumber(Unsafe.As<T, byte>(ref value), alignment, format);
        else if (typeof(T) == typeof(decimal)) AppendNumber(Unsafe.As<T, decimal>(ref value), alignment, format);
        // A bool has no format of its own: interpolation writes its ToString whatever the format says.
        else if (typeof(T) == typeof(bool)) text.AppendFormatted(Unsafe.As<T, bool>(ref value) ? bool.TrueString : bool.FalseString, alignment);
        else if (typeof(T) == typeof(int?)) AppendNullable(Unsafe.As<T, int?>(ref value), alignment, format);
        else if (typeof(T) == typeof(float?)) AppendNullable(Unsafe.As<T, float?>(ref value), alignment, format);
        else if (typeof(T).IsEnum && format is null && EnumNames<T>.TryGet(value, out string name)) text.AppendFormatted(name, alignment);
        else if (typeof(T) == typeof(char)) text.AppendFormatted(new ReadOnlySpan<char>(in Unsafe.As<T, char>(ref value)), alignment);
        // The rest keeps the form the hole was written in.
        else if (alignment != 0) text.AppendFormatted(value, alignment, format);
        else if (format is not null) text.AppendFormatted(value, format);
        else text.AppendFormatted(value);
    }

    private void AppendNullable<T>(T? value, int alignment, string? format) where T : struct, ISpanFormattable
    {
        if (value.HasValue) AppendNumber(value.GetValueOrDefault(), alignment, format);
        else text.AppendFormatted("", alignment);
    }

    private void AppendNumber<T>(T value, int alignment, string? format) where T : ISpanFormattable
    {
        Span<char> digits = stackalloc char[64];
        if (value.TryFormat(digits, out int written, format, null)) text.AppendFormatted(digits[..written], alignment);
        else text.AppendFormatted(value.ToString(format, null), alignment);
    }

    /// <summary>Gives the buffer back; a line that outgrew it leaves a larger one for the next.</summary>
    internal void Release()
    {
        if (ownsKept)
        {
            int length = text.Text.Length;
            if (length > kept!.Length) kept = new char[Math.Max(length, kept.Length * 2)];
            busy = false;
        }
        text.Clear();
    }
}
