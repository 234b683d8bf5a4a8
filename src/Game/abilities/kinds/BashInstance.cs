using System.Collections;
using Brakmoor.Battle;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Abilities;

/// <summary>Stuns the target at once (a shorter stun never shortens a running one), then pauses briefly.</summary>
public sealed class BashInstance : ChanceAbilityInstance
{
    public const float BASH_EFFECT_DURATION = 0.2f;

    private static readonly WaitForSeconds EffectWait = new(BASH_EFFECT_DURATION);

    public override bool CanActivate(AbilityContext context) => RollChance();

    public override void Execute(AbilityContext context)
    {
        InvokeAbilityActivated();
        context.executionCoroutine = Stun(context, CurrentTierData.intValue1);
    }

    private IEnumerator Stun(AbilityContext context, int turns)
    {
        var target = context.target;
        if (target != null)
        {
            var status = target.GetComponent<StatusEffectManager>() ?? target.AddComponent<StatusEffectManager>();
            status.ApplyStun(turns);
        }
        ShowEffect();
        yield return EffectWait;
    }

    public override float GetExecutionDuration(AbilityContext context) => BASH_EFFECT_DURATION;
}
