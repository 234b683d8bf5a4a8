namespace Brakmoor.Battle;

/// <summary>The loot flow every new item passes through; it tells when an item was equipped (true) or sold (false).</summary>
public interface IItemReceiving
{
    event Action<bool>? OnFinishItemReceiving;
}
