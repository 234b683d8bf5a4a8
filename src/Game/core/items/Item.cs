namespace Brakmoor.Core;

/// <summary>An authored item template; generated items (<see cref="ItemEntity"/>) point at one.</summary>
public sealed class Item
{
    public string uniqueID = string.Empty;
    public string itemName = string.Empty;
    public string description = string.Empty;
    public ItemRarity rarity;
    public EquipmentSlot equipmentSlot;
    public WeaponType weaponType;
    /// <summary>The first cycle from which the template can drop.</summary>
    public int minimumAppearIteration = 1;
    // Names of the sprite recipes the renderer paints at start.
    public string icon = string.Empty;
    public string itemInHand = string.Empty;
    public string dressedSprite = string.Empty;

    /// <summary>The template's identity in the save; generated only for a template built in code without one.</summary>
    public string UniqueID
    {
        get
        {
            if (string.IsNullOrEmpty(uniqueID)) uniqueID = Guid.NewGuid().ToString("D");
            return uniqueID;
        }
    }
}
