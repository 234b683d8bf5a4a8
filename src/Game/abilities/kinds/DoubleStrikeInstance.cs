using Brakmoor.Battle;
using Brakmoor.Platform.Objects;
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

    // The strike and its landing run in kept bodies: a firing makes nothing for them once warm.
    private Strike? strike;

    public override bool CanActivate(AbilityContext context) => RollChance();

    public override void Execute(AbilityContext context)
    {
        InvokeAbilityActivated();
        if (strike is null || !strike.IsFreeFor(BodyOwner)) strike = new Strike(this);
        context.executionCoroutine = strike.Of(context.target, CurrentTierData.value2);
    }

    private sealed class Strike(DoubleStrikeInstance ability) : KeptRoutine(ability.BodyOwner)
    {
        // Yielded only inside this strike: over whenever the strike can be taken again.
        private readonly Landing landing = new(ability.BodyOwner);
        private GameObject? target;
        private float multiplier;
        private int phase;

        public Strike Of(GameObject? at, float times)
        {
            Begin();
            (target, multiplier, phase) = (at, times, 0);
            return this;
        }

        protected override bool Step()
        {
            switch (phase)
            {
                case 0:
                    phase = 1;
                    return Yield(AttackWait);
                case 1:
                {
                    var combat = ability.ownerCombat;
                    var at = target;
                    target = null;
                    if (LivingHealthOf(at) is null || combat == null) return false;
                    var made = combat.PerformAttack(at, multiplier, false, true);
                    if (made is null) return false;
                    phase = 2;
                    return Yield(landing.Of(combat, made));
                }
                case 2:
                    ability.ShowEffect();
                    phase = 3;
                    return Yield(AfterStrikeWait);
                default:
                    return false;
            }
        }
    }

    // Without a hit frame the strike would stay pending and be lost to the next attack of this side.
    private sealed class Landing(Component owner) : KeptRoutine(owner)
    {
        private Combat combat = null!;
        private AttackResult? strike;
        private float waited;
        private bool resumed;

        public Landing Of(Combat by, AttackResult made)
        {
            Begin();
            (combat, strike, waited, resumed) = (by, made, 0f, false);
            return this;
        }

        protected override bool Step()
        {
            if (resumed) waited += Time.DeltaTime;
            if (ReferenceEquals(combat.pendingAttack, strike) && waited < LANDING_LIMIT)
            {
                resumed = true;
                return Yield(null);
            }
            if (ReferenceEquals(combat.pendingAttack, strike)) combat.ApplyPendingDamage();
            // Landed: its record is given back to be computed again, as the fight's own blows are.
            combat.Reuse(strike!);
            (combat, strike) = (null!, null);
            return false;
        }
    }
}
