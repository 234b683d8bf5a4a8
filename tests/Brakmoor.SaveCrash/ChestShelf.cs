using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.SaveCrash;

/// <summary>Stands in for the chest manager: it saves the slots it holds, and holds the slots the save hands back.</summary>
public sealed class ChestShelf : Component, IChestSave
{
    public List<ReceivedChestSaveData> slots = new();
    public List<ReceivedChestSaveData>? loaded;

    public List<ReceivedChestSaveData> GetReceivedChestsForSave() => slots;

    public void LoadReceivedChestsFromSave(List<ReceivedChestSaveData> receivedChests) => slots = loaded = receivedChests;
}
