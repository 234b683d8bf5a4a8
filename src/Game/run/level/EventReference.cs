using System.Text.Json.Serialization;

namespace Brakmoor.Run;

/// <summary>An event offered in a day's group; for a building, which look it has and which of its inner events runs.</summary>
public sealed class EventReference
{
    /// <summary>The content id of the event; the loader resolves it into <see cref="eventAsset"/>.</summary>
    [JsonPropertyName("eventAsset")]
    public string eventId = string.Empty;

    [JsonIgnore]
    public SublevelEvent? eventAsset;

    public int interiorId;
    public int interiorEventIndex;

    public SublevelEvent? GetResolvedEvent() => eventAsset;
}
