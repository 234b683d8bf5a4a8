/*
 * Rolls for a stun when the owner attacks and carries it out as a routine. CanActivate draws the
 * chance; Execute announces the activation and hands a Stunning body to the caller through
 * context.executionCoroutine, without starting it here. The body's first step applies the stun and
 * shows the effect, and its second ends it after the pause.
 */
using Brakmoor.Battle;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Abilities;

/// <summary>Stuns the target at once (a shorter stun never shortens a running one), then pauses briefly.</summary>
public sealed class BashInstance : ChanceAbilityInstance
{
    public const float BASH_EFFECT_DURATION = 0.2f;

    private static readonly WaitForSeconds EffectWait = new(BASH_EFFECT_DURATION);

    // The stun and its pause run in a kept body: a firing makes nothing once warm.
    private Stunning? stunning;

    public override bool CanActivate(AbilityContext context) => RollChance();

    public override void Execute(AbilityContext context)
    {
        InvokeAbilityActivated();
        // A body that is not free is left alone and a new one takes its place, so two firings
        // never share target and turns.
        if (stunning is null || !stunning.IsFreeFor(BodyOwner)) stunning = new Stunning(this);
        context.executionCoroutine = stunning.Of(context.target, CurrentTierData.intValue1);
    }

    private sealed class Stunning(BashInstance bash) : KeptRoutine(bash.BodyOwner)
    {
        private GameObject? target;
        private int turns;
        private bool paused;

        public Stunning Of(GameObject? at, int forTurns)
        {
            Begin();
            (target, turns, paused) = (at, forTurns, false);
            return this;
        }

        protected override bool Step()
        {
            if (paused) return false;
            paused = true;
            var at = target;
            // Dropped once read, so the kept body does not hold on to the target between firings.
            target = null;
            if (at != null)
            {
                var status = at.GetComponent<StatusEffectManager>() ?? at.AddComponent<StatusEffectManager>();
                status.ApplyStun(turns);
            }
            bash.ShowEffect();
            return Yield(EffectWait);
        }
    }

    /// <summary>
    /// The same length as the pause in Stunning; the two share the constant.
    /// </summary>
    public override float GetExecutionDuration(AbilityContext context) => BASH_EFFECT_DURATION;
}
