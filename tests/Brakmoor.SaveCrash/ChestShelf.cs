using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.SaveCrash;

/// <summary>Stands in for the chest manager: the slots it holds are what the save writes and hands back.</summary>
public sealed class ChestShelf : Component, IChestSave
{
    public List<ReceivedChestSaveData> slots = new();
    public List<ReceivedChestSaveData>? loaded;

    public List<ReceivedChestSaveData> GetReceivedChestsForSave() => slots;

    public void LoadReceivedChestsFromSave(List<ReceivedChestSaveData> receivedChests) => loaded = receivedChests;
}
