/*
 * Slot identities; the gear page's bonus loop runs from Weapon through None.
 */
namespace Brakmoor.Core;

public enum EquipmentSlot
{
    Weapon = 0,
    Armor = 1,
    Shoulder = 2,
    Necklace = 3,
    Medical = 4,
    Helm = 5,
    Boots = 6,
    Bracer = 7,
    None = 8,
}
