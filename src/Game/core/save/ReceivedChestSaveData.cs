namespace Brakmoor.Core;

/// <summary>One chest slot in the save, built and read by the chest manager.</summary>
public sealed class ReceivedChestSaveData
{
    /// <summary>False for an empty slot, whose other fields keep their defaults.</summary>
    public bool hasChest;
    public ItemRarity chestRarity;
    public ItemFilter itemFilter = new();
    public int minItems;
    public int maxItems;
    /// <summary>When the chest opens, as round-trip UTC text ("o"); empty for none.</summary>
    public string unlockTimeUtc = string.Empty;
    /// <summary>When the wait read the clock last, and the latest time it had seen; empty in older saves.</summary>
    public string readTimeUtc = string.Empty;
    public string latestTimeUtc = string.Empty;

    /// <summary>
    /// A live chest's times as the instants its wait wrote, set for a save in place of the texts: their round-trip text
    /// is written straight into the record's JSON (the same characters), so a save makes none. Null: the text is written.
    /// </summary>
    internal DateTime? unlockAt, readAt, latestAt;

    /// <summary>An empty slot's times: no text, no instant.</summary>
    internal void ClearTimes()
    {
        unlockTimeUtc = readTimeUtc = latestTimeUtc = string.Empty;
        unlockAt = readAt = latestAt = null;
    }
}
