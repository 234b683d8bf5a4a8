/*
 * Severity of a log line: Log tags Warning and Error on the console.
 */
namespace Brakmoor.Platform;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
