namespace Brakmoor.Core;

/// <summary>What the save asks of the chest manager: its slots as records, and the records handed back at start.</summary>
public interface IChestSave
{
    List<ReceivedChestSaveData> GetReceivedChestsForSave();

    void LoadReceivedChestsFromSave(List<ReceivedChestSaveData> receivedChests);
}
