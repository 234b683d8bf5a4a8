using System.Collections;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Battle;

// The inside of a fight: the two turns, the landing of each attack at its hit frame (or after at
// most a second), the body-part cards and the abilities that run after each landed hit.
public sealed partial class BattleController
{
    private const float HitWaitLimit = 1.0f;
    private static readonly WaitForSeconds StunSkipWait = new(0.5f);
    private static readonly WaitForSeconds KillWait = new(0.3f);
    private static readonly WaitForSeconds PlayerAbilitiesWait = new(0.2f);
    private static readonly WaitForSeconds EnemyAbilitiesWait = new(0.5f);

    public static readonly IReadOnlyDictionary<BodyPartType, string> bodyPartBreakMessages = new Dictionary<BodyPartType, string>
    {
        [BodyPartType.LeftLeg] = "Leg broken",
        [BodyPartType.RightLeg] = "Leg broken",
        [BodyPartType.LeftArm] = "Arm broken",
        [BodyPartType.RightArm] = "Arm broken",
        [BodyPartType.LeftEye] = "Eye destroyed",
        [BodyPartType.RightEye] = "Eye destroyed",
        [BodyPartType.Chest] = "Chest crushed",
        [BodyPartType.Stomach] = "Stomach damaged",
        [BodyPartType.Crotch] = "Crotch destroyed",
        [BodyPartType.Head] = "Head crushed",
    };

    public bool cardSelected;
    public int selectedCardIndex = -1;
    public CardType selectedCardType;
    public BodyPartType selectedBodyPart = BodyPartType.Head;
    public float selectedBodyPartHitChance;
    public float selectedDefendChance;
    public float selectedDamageReduction;
    public bool defenseActive;
    public bool lastAttackWasDodged;
    public bool isFirstEnemyAttack;

    private bool hitLanded;
    private Combat? hitWatched;

    /// <summary>The hit frame of a side's attack animation: lands that side's pending attack.</summary>
    public void ApplyDamage(AttackerType attackerType)
    {
        var combat = attackerType == AttackerType.Player ? playerCombat : enemyCombat;
        var health = attackerType == AttackerType.Player ? playerHealth : enemyHealth;
        if (combat == null) return;
        if (health != null && health.IsDead())
        {
            // A dead attacker's blow never lands.
            combat.ClearPendingAttack();
            return;
        }
        if (combat.HasPendingAttack()) combat.ApplyPendingDamage();
    }

    /// <summary>The opponent dodged: a card hit of this turn damages no part. Only the turn's own blow
    /// counts; a dodged extra strike landing beside it leaves the hit standing.</summary>
    public void OnEnemyDodged()
    {
        if (playerCombat != null && playerCombat.IsLandingPendingAttack) lastAttackWasDodged = true;
    }

    public void OnCardSelectedCallback(int cardIndex, CardType cardType, BodyPartType bodyPart, float primaryChance, float secondaryValue)
    {
        selectedCardIndex = cardIndex;
        selectedCardType = cardType;
        selectedBodyPart = bodyPart;
        if (cardType == CardType.Defense)
        {
            selectedDefendChance = primaryChance;
            selectedDamageReduction = secondaryValue;
            defenseActive = true;
            if (showBattleCardLogs) Log.Info($"<color=cyan>[DEFENSE CARD SELECTED]</color> Defend chance: {primaryChance}% | Damage reduction: {100f * secondaryValue}%");
        }
        else
        {
            selectedBodyPartHitChance = primaryChance;
            // An attack card withdraws a defence still waiting.
            defenseActive = false;
            if (showBattleCardLogs) Log.Info($"<color=orange>[ATTACK CARD SELECTED]</color> Target: {bodyPart} | Hit chance: {primaryChance}%");
        }
        cardSelected = true;
    }

    // Made once, so that a turn subscribes, waits and shows the cards without allocating.
    private Action hitLandedHandler = null!;
    private CardSelectedCallback cardChosenHandler = null!;
    private WaitUntil cardOrFightOver = null!;
    private WaitForSeconds? turnDelay;

    private void MakeTurnHandlers()
    {
        hitLandedHandler = OnHitLanded;
        cardChosenHandler = OnCardSelectedCallback;
        cardOrFightOver = new WaitUntil(() => cardSelected || !battleActive || !battlePanel!.IsShowing());
    }

    private void WatchHit(Combat combat)
    {
        hitLanded = false;
        hitWatched = combat;
        combat.OnHitAnimationEvent += hitLandedHandler;
    }

    private void OnHitLanded() => hitLanded = true;

    private void StopWaitingForHits()
    {
        if (hitWatched != null) hitWatched.OnHitAnimationEvent -= hitLandedHandler;
        hitWatched = null;
    }

    /// <summary>The two sides of a turn: the one that strikes and the one struck.</summary>
    private readonly record struct Sides(GameObject? Attacker, Combat? Combat, Health? Health, IFightAbilities? Abilities, IStatsHolder? Stats,
        GameObject? Defender, Health? DefenderHealth);

    private Sides SidesOf(bool playerSide) => playerSide
        ? new Sides(player, playerCombat, playerHealth, playerAbilityManager, playerStatsHolder, currentEnemy, enemyHealth)
        : new Sides(currentEnemy, enemyCombat, enemyHealth, enemyAbilityManager, enemyStatsHolder, player, playerHealth);

    // The fight's loop, kept with the battle and taken again by each fight, so that starting a fight makes nothing.
    private readonly List<TurnLoop> turnLoops = new(1);

    private TurnLoop TakeTurnLoop()
    {
        var loop = KeptRoutine.FreeIn(turnLoops, this);
        if (loop is null) turnLoops.Add(loop = new TurnLoop(this));
        return loop.Taken();
    }

    /// <summary>
    /// The fight: one side's turn after the other's, a frame apart, until a side falls. One turn: the
    /// opponent's first strike waits a moment, a stunned side skips, the attack lands at its hit frame (or
    /// after at most a second), the attacker's abilities run after it, and the move passes on. The player's
    /// turn adds the body-part cards; the opponent's turn the waiting defence card. The turns run inside
    /// this one routine, so that a turn allocates nothing; each step below runs up to the turn's next wait.
    /// </summary>
    internal sealed class TurnLoop(BattleController battle) : KeptRoutine(battle)
    {
        private enum At { Start, TurnTop, FirstStrikeWaited, StunWaited, Passed, PanelWaited, CardChosen, HitWaiting, PlayerKilled, AbilitiesRan, AbilitiesWaited, KillWaited, TurnDelayed }

        private At at;
        private bool playerSide, useCards, defenderDied;
        private Sides sides;
        private AttackResult? result;
        private CardAim aim;
        private float waited;
        // Filled again for each attack whose abilities run: the run is over before the next attack's.
        private readonly AbilityContext context = new();

        public TurnLoop Taken()
        {
            Begin();
            at = At.Start;
            return this;
        }

        protected override bool Step()
        {
            var b = battle;
            switch (at)
            {
                case At.Start:
                    b.OpenOpponentBar();
                    return TurnTop(b);
                case At.TurnTop:
                    return TurnTop(b);
                case At.FirstStrikeWaited:
                    b.isFirstEnemyAttack = false;
                    return Turn(b);
                case At.StunWaited:
                case At.Passed:
                case At.TurnDelayed:
                    b.isPlayerTurn = !playerSide;
                    return Next(At.TurnTop, null);
                case At.PanelWaited:
                    b.battlePanel!.ShowPanel(b.cardChosenHandler, b.currentEnemyBodyDamage, b.currentEnemyType, b.currentEnemyTypeData);
                    // No time limit: the turn waits for the swipe, unless the fight is ended meanwhile; a panel
                    // closed without a choice lets the blow go unaimed instead of holding the turn for good.
                    return Next(At.CardChosen, b.cardOrFightOver);
                case At.CardChosen:
                    return b.battleActive ? Attack(b) : End();
                case At.HitWaiting:
                    waited += Time.DeltaTime;
                    return HitWait(b);
                case At.PlayerKilled:
                    sides.Combat!.Reuse(result!);
                    b.EndBattle(false);
                    return End();
                case At.AbilitiesRan:
                    if (context.abilitiesTriggeredCount > 0) return Next(At.AbilitiesWaited, playerSide ? PlayerAbilitiesWait : EnemyAbilitiesWait);
                    return AfterAbilities(b);
                case At.AbilitiesWaited:
                    return AfterAbilities(b);
                case At.KillWaited:
                    // The killing blow's record too is given back: the next fight's first blow makes none.
                    sides.Combat!.Reuse(result!);
                    b.EndBattle(playerSide);
                    return End();
            }
            return End();
        }

        private bool TurnTop(BattleController b)
        {
            if (!b.battleActive || b.EndIfSomeoneIsDead()) return End();
            playerSide = b.isPlayerTurn;
            if (!playerSide && b.isFirstEnemyAttack) return Next(At.FirstStrikeWaited, b.cachedFirstEnemyAttackDelay);
            return Turn(b);
        }

        private bool Turn(BattleController b)
        {
            if (b.EndIfSomeoneIsDead()) return End();
            var stun = playerSide ? StunOf(b.player, ref b.playerStatusEffects) : StunOf(b.currentEnemy, ref b.enemyStatusEffects);
            if (stun != null && stun.IsStunned())
            {
                stun.DecrementStun();
                return Next(At.StunWaited, StunSkipWait);
            }
            sides = b.SidesOf(playerSide);
            if (sides.Combat == null)
            {
                // A side without an attack maker cannot act; it passes, so that the fight can still end.
                Log.Error($"[BattleController] The {(playerSide ? "player" : "opponent")} has no Combat; its turn passes.");
                return Next(At.Passed, null);
            }
            useCards = b.IsBattleCardsActiveForCurrentFight();
            if (playerSide)
            {
                b.ResetCardChoice();
                if (useCards && EngineObject.Exists(b.battlePanel)) return Next(At.PanelWaited, b.cachedPanelDelay);
            }
            return Attack(b);
        }

        private bool Attack(BattleController b)
        {
            var combat = sides.Combat!;
            result = combat.PerformAttack(sides.Defender, 1f, true, false);
            if (result is null) return TurnEnd(b);
            aim = default;
            if (playerSide) aim = b.AimCard(result, useCards);
            else if (useCards) b.ApplyDefenceCard(result);
            b.WatchHit(combat);
            waited = 0f;
            return HitWait(b);
        }

        private bool HitWait(BattleController b)
        {
            if (!b.hitLanded && waited < HitWaitLimit) return Next(At.HitWaiting, null);
            b.StopWaitingForHits();
            var combat = sides.Combat!;
            if (!b.hitLanded && combat.HasPendingAttack()) combat.ApplyPendingDamage();

            defenderDied = sides.DefenderHealth != null && sides.DefenderHealth.IsDead();
            if (playerSide) b.LandCardHit(aim, result!, defenderDied);
            // A fallen player hears no more of the opponent's abilities; the player's own run follows a killing blow.
            else if (defenderDied) return Next(At.PlayerKilled, KillWait);

            if (Seam.Live(sides.Abilities) is { FiresOnAttack: true } abilities && result!.triggersAbilities)
            {
                AttackContext(context, sides, result);
                return Next(At.AbilitiesRan, abilities.TriggerOnAttack(context, b.delayBetweenAbilities));
            }
            return AfterAbilities(b);
        }

        private bool AfterAbilities(BattleController b)
        {
            // The opponent's abilities may still kill the player; an opponent killed by the player's abilities
            // rather than the blow falls at the loop's next pass.
            if (playerSide ? defenderDied : sides.DefenderHealth != null && sides.DefenderHealth.IsDead()) return Next(At.KillWaited, KillWait);
            sides.Combat!.Reuse(result!);
            return TurnEnd(b);
        }

        private bool TurnEnd(BattleController b)
        {
            if (b.delayBetweenTurns > 0f) return Next(At.TurnDelayed, b.TurnDelay());
            b.isPlayerTurn = !playerSide;
            return Next(At.TurnTop, null);
        }

        private bool Next(At then, object? wait)
        {
            at = then;
            return Yield(wait);
        }

        // Ended: the fight's sides and records are let go until the next fight takes the loop.
        private bool End()
        {
            sides = default;
            result = null;
            return false;
        }
    }

    private WaitForSeconds TurnDelay()
    {
        if (turnDelay is null || turnDelay.Duration != delayBetweenTurns) turnDelay = new WaitForSeconds(delayBetweenTurns);
        return turnDelay;
    }

    private void ResetCardChoice()
    {
        cardSelected = false;
        selectedCardIndex = -1;
        selectedBodyPart = BodyPartType.Head;
        lastAttackWasDodged = false;
    }

    /// <summary>What an attack card aims at: the part, the damage it will take and the break it foresees.</summary>
    private readonly record struct CardAim(bool WillHit, bool Targeted, float PartDamage, string? BreakText);

    /// <summary>
    /// An attack card may aim the computed blow at a part of the opponent: a roll against the card's
    /// chance, a share of the part's health, and a blow boosted before it lands when it will break the part.
    /// </summary>
    private CardAim AimCard(AttackResult result, bool useCards)
    {
        var bodyDamage = currentEnemyBodyDamage;
        if (!useCards || !cardSelected || !EngineObject.Exists(bodyDamage) || selectedCardType != CardType.Attack) return default;
        bool willHit = GameRandom.Range(0f, 100f) < selectedBodyPartHitChance;
        float partHealth = bodyDamage!.GetBodyPartHealth(selectedBodyPart);
        if (!willHit || partHealth <= 0f) return new CardAim(willHit, false, 0f, null);

        float partDamage = partHealth * GameRandom.Range(minCardDamagePercent, maxCardDamagePercent);
        string? breakText = null;
        if (partHealth - partDamage <= 0f && bodyPartBreakMessages.TryGetValue(selectedBodyPart, out var text))
        {
            breakText = text;
            result.damage *= 1f + breakBonusDamageMultiplier;
            if (showBattleCardLogs) Log.Info($"<color=orange>[BODY BREAK BONUS]</color> {selectedBodyPart} broken! Total damage boosted to {result.damage:F1} (+{100f * breakBonusDamageMultiplier}%)");
        }
        return new CardAim(true, true, partDamage, breakText);
    }

    /// <summary>The landed blow hits its aimed part unless it was dodged; a dodged blow loses its break bonus again.</summary>
    private void LandCardHit(CardAim aim, AttackResult result, bool opponentDied)
    {
        if (aim.WillHit && !lastAttackWasDodged && aim.Targeted)
        {
            currentEnemyBodyDamage!.DamageBodyPart(selectedBodyPart, aim.PartDamage, opponentDied);
            playerConfirmedHit.Raise(selectedBodyPart, LogSource);
            if (aim.BreakText is not null && damageVFXSpawner != null) damageVFXSpawner.SpawnBreakFXOnEnemy(aim.BreakText);
        }
        else if (lastAttackWasDodged && aim.BreakText is not null)
        {
            // The dodged blow dealt nothing; the abilities see it without the break bonus.
            result.damage /= 1f + breakBonusDamageMultiplier;
        }
    }

    // A stun holder added during the fight (a stun on a character that had none) still makes that side skip.
    private static StatusEffectManager? StunOf(GameObject? side, ref StatusEffectManager? cached)
    {
        if (cached == null && side != null) cached = side.GetComponent<StatusEffectManager>();
        return cached;
    }

    /// <summary>A waiting defence card may soften the opponent's blow before the player's own dodge and armour.</summary>
    private void ApplyDefenceCard(AttackResult result)
    {
        if (!defenseActive)
        {
            if (showBattleCardLogs) Log.Info($"<color=yellow>[NO DEFENSE]</color> No defense card active. Taking full damage: {result.damage:F1}");
            return;
        }
        float roll = GameRandom.Range(0f, 100f);
        if (showBattleCardLogs) Log.Info($"<color=cyan>[DEFENSE CARD]</color> Defense active! Defend chance: {selectedDefendChance}% | Roll: {roll:F1}");
        bool present = damageVFXSpawner != null;
        if (roll < selectedDefendChance)
        {
            float before = result.damage;
            result.damage = before * (1f - selectedDamageReduction);
            if (showBattleCardLogs) Log.Info($"<color=green>[DEFENSE SUCCESS!]</color> Original damage: {before:F1} | Reduction: {100f * selectedDamageReduction}% ({before * selectedDamageReduction:F1}) | Final damage: {result.damage:F1}");
            if (present) damageVFXSpawner!.SpawnDefendedFXOnPlayer();
        }
        else
        {
            if (showBattleCardLogs) Log.Info($"<color=red>[DEFENSE FAILED!]</color> Taking full damage: {result.damage:F1}");
            if (present) damageVFXSpawner!.SpawnDefenceFailed();
        }
        defenseActive = false;
    }

    private static void AttackContext(AbilityContext context, in Sides sides, AttackResult result) =>
        context.Fill(sides.Attacker, sides.Defender, result.damage, result.isCritical, sides.Stats, sides.Health, sides.Combat, sides.DefenderHealth, result);
}
