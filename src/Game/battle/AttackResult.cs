using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>
/// One computed attack. Shared by reference between the attacker's pending slot, the caller and the
/// listeners of <see cref="Combat.OnAttackWithResult"/>: whatever they change before it lands is what lands.
/// Marked serializable for the cloner: a copied character computes into records of its own, never its original's.
/// </summary>
[Serializable]
public sealed class AttackResult
{
    public float damage;
    public bool isCritical;
    public bool appliesBleed;
    public float healingReceived;
    public float accuracy;
    public float totalAbilityDuration;
    public bool triggersAbilities = true;
    public bool abilitiesProcessed;
    public bool isAbilityDamage;
    public Health? targetHealth;
    public Health? attackerHealth;
    public GameObject? attacker;
    public GameObject? target;
    public int bleedStacksUsed;
}
