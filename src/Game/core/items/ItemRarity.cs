/*
 * Item ranks whose numbers scale the luck weight and the bonus stat count.
 */
namespace Brakmoor.Core;

public enum ItemRarity
{
    Common = 0,
    Uncommon = 1,
    Rare = 2,
    Epic = 3,
    Legendary = 4,
}
