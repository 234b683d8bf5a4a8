/*
 * Keeps one flat bonus in the player's ability stats for as long as the ability is equipped.
 * currentBonus remembers what was added, and removal adds its negative, so each apply must be
 * paired with a remove before the next one.
 */
using Brakmoor.Battle;
using Brakmoor.Core;

namespace Brakmoor.Abilities;

/// <summary>Adds its stat bonus to the player's ability layer on equip and recomputes it on upgrade; never fires.</summary>
public sealed class StatBoostInstance : AbilityInstance
{
    public StatsContainer? currentBonus;

    public override bool CanActivate(AbilityContext context) => false;

    public override void Execute(AbilityContext context) { }

    public override void OnEquipped() => ApplyStatBoost();

    public override void OnUnequipped() => RemoveStatBoost();

    public override void OnUpgraded()
    {
        // The old bonus must go first, because applying overwrites currentBonus, the only record
        // of what to take back.
        RemoveStatBoost();
        ApplyStatBoost();
    }

    public override float GetExecutionDuration(AbilityContext context) => 0f;

    public void ApplyStatBoost()
    {
        if (owner == null || ownerStats is null || abilityData is not StatBoostAbility boost) return;
        // The share is turned into a flat amount once: a value1 of 0.1 on a base of 200 adds 20.
        float bonus = CurrentTierData.value1 * ownerStats.GetStats().GetBaseStat(boost.targetStat);
        currentBonus = new StatsContainer();
        currentBonus.SetStat(boost.targetStat, bonus);
        var player = owner.GetComponent<PlayerStats>();
        if (player != null) player.AddAbilityBonusStats(currentBonus);
    }

    public void RemoveStatBoost()
    {
        if (owner != null && currentBonus is not null && abilityData is StatBoostAbility boost)
        {
            var player = owner.GetComponent<PlayerStats>();
            if (player != null)
            {
                var undo = new StatsContainer();
                // Negates the stored amount rather than recomputing it, since after an upgrade the
                // tier may give a different figure.
                undo.SetStat(boost.targetStat, -currentBonus.GetStat(boost.targetStat));
                player.AddAbilityBonusStats(undo);
            }
        }
        currentBonus = null;
    }
}
