using System.Collections;
using Brakmoor.Battle;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Abilities;

/// <summary>
/// One extra attack of the owner, its own critical roll, marked as ability damage and starting no
/// abilities. It lands at its hit frame, or after at most a second like every attack of a turn.
/// </summary>
public sealed class DoubleStrikeInstance : ChanceAbilityInstance
{
    public const float ATTACK_DELAY = 0.5f;
    public const float AFTER_STRIKE_DELAY = 0.3f;
    public const float LANDING_LIMIT = 1f;

    private static readonly WaitForSeconds AttackWait = new(ATTACK_DELAY);
    private static readonly WaitForSeconds AfterStrikeWait = new(AFTER_STRIKE_DELAY);

    public override bool CanActivate(AbilityContext context) => RollChance();

    public override void Execute(AbilityContext context)
    {
        InvokeAbilityActivated();
        context.executionCoroutine = Strike(context, CurrentTierData.value2);
    }

    private IEnumerator Strike(AbilityContext context, float multiplier)
    {
        yield return AttackWait;
        var combat = ownerCombat;
        if (LivingHealthOf(context.target) is null || combat == null) yield break;
        var strike = combat.PerformAttack(context.target, multiplier, false, true);
        if (strike is null) yield break;
        yield return Landing(combat, strike);
        ShowEffect();
        yield return AfterStrikeWait;
    }

    // Without a hit frame the strike would stay pending and be lost to the next attack of this side.
    private static IEnumerator Landing(Combat combat, AttackResult strike)
    {
        float waited = 0f;
        while (ReferenceEquals(combat.pendingAttack, strike) && waited < LANDING_LIMIT)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        if (ReferenceEquals(combat.pendingAttack, strike)) combat.ApplyPendingDamage();
    }
}
