namespace Brakmoor.Platform.Services;

/// <summary>Whether a resource event is a gain (Source) or a spend (Sink).</summary>
public enum ResourceFlow
{
    Source,
    Sink,
}
