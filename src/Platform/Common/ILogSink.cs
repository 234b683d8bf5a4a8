namespace Brakmoor.Platform;

public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>A line written from a kept buffer; a sink that keeps lines makes its string here.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> message) => Write(level, message.ToString());
}
