namespace Brakmoor.Core;

/// <summary>The chests as the item panel sees them: while a chest's items come through it, its first item opens the offer and its last one decides it.</summary>
public interface IChestItems
{
    bool IsReceivingFromChest { get; }
    bool IsFirstChestItem();
    bool IsLastChestItem();
}
