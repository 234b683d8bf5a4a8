namespace Brakmoor.Core;

/// <summary>A loot recipe: rarity weights plus the weapon types allowed (empty allows any).</summary>
public sealed class ItemFilter
{
    public List<RarityFilter> rarityFilters = new();
    public List<WeaponType> allowedWeaponTypes = new();

    public bool IsWeaponTypeValid(WeaponType weaponType) => allowedWeaponTypes.Count == 0 || allowedWeaponTypes.Contains(weaponType);
}
