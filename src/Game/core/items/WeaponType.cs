/*
 * Weapon kinds that a loot filter checks against its allowed list.
 */
namespace Brakmoor.Core;

public enum WeaponType
{
    None = 0,
    Melee = 1,
    Ranged = 2,
}
