using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>The scripted first drops after each start of the game, handed out from the front.</summary>
public class ItemsPredefinedList : Component
{
    public static ItemsPredefinedList? instance;

    public List<Item> dropItems = new();

    protected override void Awake() => Singletons.Claim(ref instance, this);

    protected override void OnDestroy() => Singletons.Release(ref instance, this);

    public Item? GetDropItem() => GetItemFromList(dropItems);

    /// <summary>Removes and returns the first template of the list; null when it is empty.</summary>
    public Item? GetItemFromList(List<Item>? list)
    {
        if (list is null || list.Count == 0) return null;
        var first = list[0];
        list.RemoveAt(0);
        return first;
    }
}
