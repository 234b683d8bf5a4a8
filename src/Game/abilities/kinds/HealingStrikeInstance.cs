using Brakmoor.Battle;

namespace Brakmoor.Abilities;

/// <summary>Heals the owner at once by a share of its maximum health.</summary>
public sealed class HealingStrikeInstance : ChanceAbilityInstance
{
    public override bool CanActivate(AbilityContext context) => RollChance();

    public override void Execute(AbilityContext context)
    {
        var health = context.ownerHealth;
        if (health == null) return;
        health.Heal(CurrentTierData.value2 * health.GetMaxHealth(), false);
        InvokeAbilityActivated();
    }
}
