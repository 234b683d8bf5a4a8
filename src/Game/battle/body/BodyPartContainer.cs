/*
 * Finds, hides and shows the pictures a card face is built from: DamagedCharBodyParts calls
 * HideAll, then activates the one picture GetBodyPart returns and sets the icon through
 * SwitchIcon.
 */
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>A card face's part pictures, for attack and for defence cards, and the two card-type icons.</summary>
public sealed class BodyPartContainer : Component
{
    public BodyPartHolder?[] attackerHolders = [];
    public BodyPartHolder?[] defenderHolders = [];
    public GameObject? attackIcon;
    public GameObject? defenseIcon;

    /// <summary>
    /// The first holder with the part wins and null entries are skipped; null comes back when that
    /// card type's set has no such picture.
    /// </summary>
    public GameObject? GetBodyPart(BodyPartType type, CardType cardType)
    {
        foreach (var holder in cardType == CardType.Attack ? attackerHolders : defenderHolders)
            if (holder != null && holder.type == type) return holder.GameObject;
        return null;
    }

    public void HideAll()
    {
        foreach (var holder in attackerHolders) if (holder != null) holder.GameObject.SetActive(false);
        foreach (var holder in defenderHolders) if (holder != null) holder.GameObject.SetActive(false);
    }

    public void SwitchIcon(CardType cardType)
    {
        if (attackIcon != null) attackIcon.SetActive(cardType == CardType.Attack);
        if (defenseIcon != null) defenseIcon.SetActive(cardType == CardType.Defense);
    }
}
