using Brakmoor.Core;

namespace Brakmoor.Battle;

/// <summary>
/// One body part's card, of one card type: its text, the stat the enemy loses when the part breaks,
/// the chance to hit the part, and for a defence card the chance to defend and the damage it removes.
/// </summary>
public sealed class BodyPartData
{
    public BodyPartType bodyPartType = BodyPartType.LeftLeg;
    public CardType cardType = CardType.Attack;
    public string description = "";
    public StatType affectedStat = StatType.Damage;

    /// <summary>The share of the stat lost, as a fraction (0.4 loses 40 %); 0 loses nothing.</summary>
    public float statModifierPercent;

    /// <summary>Percent, 0 to 100.</summary>
    public float hitChance = 70f;

    /// <summary>Percent, 0 to 100.</summary>
    public float defendChance = 75f;

    /// <summary>The share of the opponent's blow a successful defence removes.</summary>
    public float damageReduction = 0.5f;
}
