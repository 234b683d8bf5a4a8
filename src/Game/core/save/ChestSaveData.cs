namespace Brakmoor.Core;

/// <summary>The stored "PlayerChests" record: one entry per chest slot, empty slots included.</summary>
public sealed class ChestSaveData
{
    public List<ReceivedChestSaveData> receivedChests = new();
}
