using System.Collections;
using Brakmoor.Abilities;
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

    /// <summary>The hit frame of a side's attack animation: lands that side's pending attack.</summary>
    public void ApplyDamage(AttackerType attackerType)
    {
        var combat = attackerType == AttackerType.Player ? playerCombat : enemyCombat;
        var health = attackerType == AttackerType.Player ? playerHealth : enemyHealth;
        if (combat is null) return;
        if (health is not null && health.IsDead())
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
            CardLog($"<color=cyan>[DEFENSE CARD SELECTED]</color> Defend chance: {primaryChance}% | Damage reduction: {100f * secondaryValue}%");
        }
        else
        {
            selectedBodyPartHitChance = primaryChance;
            // An attack card withdraws a defence still waiting.
            defenseActive = false;
            CardLog($"<color=orange>[ATTACK CARD SELECTED]</color> Target: {bodyPart} | Hit chance: {primaryChance}%");
        }
        cardSelected = true;
    }

    private void CardLog(string line)
    {
        if (showBattleCardLogs) Log.Info(line);
    }

    /// <summary>Waits for the hit frame to land the attack, landing it itself after at most a second.</summary>
    private static IEnumerator WaitForDamageApplication(Combat combat)
    {
        bool applied = false;
        Action onApplied = () => applied = true;
        combat.OnHitAnimationEvent += onApplied;
        float elapsed = 0f;
        while (!applied && elapsed < HitWaitLimit)
        {
            yield return null;
            elapsed += Time.DeltaTime;
        }
        combat.OnHitAnimationEvent -= onApplied;
        if (!applied && combat.HasPendingAttack()) combat.ApplyPendingDamage();
    }

    // A side without an attack maker cannot act; it passes, so that the fight can still end.
    private IEnumerator PassWithoutCombat(string side, bool nextIsPlayer)
    {
        Log.Error($"[BattleController] The {side} has no Combat; its turn passes.");
        yield return null;
        isPlayerTurn = nextIsPlayer;
    }

    private IEnumerator PlayerTurn()
    {
        if (enemyHealth is not null && enemyHealth.IsDead())
        {
            EndBattle(true);
            yield break;
        }
        var playerStun = StunOf(player, ref playerStatusEffects);
        if (playerStun is not null && playerStun.IsStunned())
        {
            playerStun.DecrementStun();
            yield return StunSkipWait;
            isPlayerTurn = false;
            yield break;
        }

        if (playerCombat is null)
        {
            yield return PassWithoutCombat("player", false);
            yield break;
        }

        cardSelected = false;
        selectedCardIndex = -1;
        selectedBodyPart = BodyPartType.Head;
        lastAttackWasDodged = false;
        bool useCards = IsBattleCardsActiveForCurrentFight();

        if (useCards && IsPresent(battlePanel))
        {
            yield return cachedPanelDelay;
            battlePanel!.ShowPanel(OnCardSelectedCallback, currentEnemyBodyDamage, currentEnemyType, currentEnemyTypeData);
            // No time limit: the turn waits for the swipe, unless the fight is ended meanwhile.
            yield return new WaitUntil(() => cardSelected || !battleActive);
            if (!battleActive) yield break;
        }

        var result = playerCombat.PerformAttack(currentEnemy, 1f, true, false);
        if (result is not null)
        {
            var bodyDamage = currentEnemyBodyDamage;
            bool partWillBeHit = false;
            bool partTargeted = false;
            float partDamage = 0f;
            string? breakText = null;
            if (useCards && cardSelected && IsPresent(bodyDamage) && selectedCardType == CardType.Attack)
            {
                partWillBeHit = GameRandom.Range(0f, 100f) < selectedBodyPartHitChance;
                float partHealth = bodyDamage!.GetBodyPartHealth(selectedBodyPart);
                if (partWillBeHit && partHealth > 0f)
                {
                    partDamage = partHealth * GameRandom.Range(minCardDamagePercent, maxCardDamagePercent);
                    partTargeted = true;
                    if (partHealth - partDamage <= 0f && bodyPartBreakMessages.TryGetValue(selectedBodyPart, out var text))
                    {
                        breakText = text;
                        result.damage *= 1f + breakBonusDamageMultiplier;
                        CardLog($"<color=orange>[BODY BREAK BONUS]</color> {selectedBodyPart} broken! Total damage boosted to {result.damage:F1} (+{100f * breakBonusDamageMultiplier}%)");
                    }
                }
            }

            yield return WaitForDamageApplication(playerCombat);
            bool enemyDied = enemyHealth is not null && enemyHealth.IsDead();

            if (partWillBeHit && !lastAttackWasDodged && partTargeted)
            {
                bodyDamage!.DamageBodyPart(selectedBodyPart, partDamage, enemyDied);
                Listeners.Raise(OnPlayerConfirmedHit, selectedBodyPart, LogSource);
                if (breakText is not null && IsPresent(damageVFXSpawner)) damageVFXSpawner!.SpawnBreakFXOnEnemy(breakText);
            }
            else if (lastAttackWasDodged && breakText is not null)
            {
                // The dodged blow dealt nothing; the abilities see it without the break bonus.
                result.damage /= 1f + breakBonusDamageMultiplier;
            }

            if (playerAbilityManager != null && result.triggersAbilities)
            {
                var context = AttackContext(player, currentEnemy, result, playerStatsHolder, playerHealth, playerCombat, enemyHealth);
                yield return playerAbilityManager.TriggerAbilitiesSequential(AbilityTrigger.OnAttack, context, delayBetweenAbilities);
                if (context.abilitiesTriggeredCount > 0) yield return PlayerAbilitiesWait;
            }

            if (enemyDied)
            {
                yield return KillWait;
                EndBattle(true);
                yield break;
            }
        }

        if (delayBetweenTurns > 0f) yield return new WaitForSeconds(delayBetweenTurns);
        isPlayerTurn = false;
    }

    private IEnumerator EnemyTurn()
    {
        if (isFirstEnemyAttack)
        {
            yield return cachedFirstEnemyAttackDelay;
            isFirstEnemyAttack = false;
        }
        if (enemyHealth is not null && enemyHealth.IsDead())
        {
            EndBattle(true);
            yield break;
        }
        if (playerHealth is not null && playerHealth.IsDead())
        {
            EndBattle(false);
            yield break;
        }
        var enemyStun = StunOf(currentEnemy, ref enemyStatusEffects);
        if (enemyStun is not null && enemyStun.IsStunned())
        {
            enemyStun.DecrementStun();
            yield return StunSkipWait;
            isPlayerTurn = true;
            yield break;
        }
        if (enemyCombat is null)
        {
            yield return PassWithoutCombat("opponent", true);
            yield break;
        }

        var result = enemyCombat.PerformAttack(player, 1f, true, false);
        if (result is not null)
        {
            if (IsBattleCardsActiveForCurrentFight()) ApplyDefenceCard(result);

            yield return WaitForDamageApplication(enemyCombat);
            if (PlayerIsDead())
            {
                yield return KillWait;
                EndBattle(false);
                yield break;
            }

            if (enemyAbilityManager != null && result.triggersAbilities)
            {
                var context = AttackContext(currentEnemy, player, result, enemyStatsHolder, enemyHealth, enemyCombat, playerHealth);
                yield return enemyAbilityManager.TriggerAbilitiesSequential(AbilityTrigger.OnAttack, context, delayBetweenAbilities);
                if (context.abilitiesTriggeredCount > 0) yield return EnemyAbilitiesWait;
            }

            if (PlayerIsDead())
            {
                yield return KillWait;
                EndBattle(false);
                yield break;
            }
        }

        if (delayBetweenTurns > 0f) yield return new WaitForSeconds(delayBetweenTurns);
        isPlayerTurn = true;
    }

    // A stun holder added during the fight (a stun on a character that had none) still makes that side skip.
    private static StatusEffectManager? StunOf(GameObject? side, ref StatusEffectManager? cached)
    {
        if (cached == null && side != null) cached = side.GetComponent<StatusEffectManager>();
        return cached;
    }

    private bool PlayerIsDead() => playerHealth is not null && playerHealth.IsDead();

    /// <summary>A waiting defence card may soften the opponent's blow before the player's own dodge and armour.</summary>
    private void ApplyDefenceCard(AttackResult result)
    {
        if (!defenseActive)
        {
            CardLog($"<color=yellow>[NO DEFENSE]</color> No defense card active. Taking full damage: {result.damage:F1}");
            return;
        }
        float roll = GameRandom.Range(0f, 100f);
        CardLog($"<color=cyan>[DEFENSE CARD]</color> Defense active! Defend chance: {selectedDefendChance}% | Roll: {roll:F1}");
        bool present = IsPresent(damageVFXSpawner);
        if (roll < selectedDefendChance)
        {
            float before = result.damage;
            result.damage = before * (1f - selectedDamageReduction);
            CardLog($"<color=green>[DEFENSE SUCCESS!]</color> Original damage: {before:F1} | Reduction: {100f * selectedDamageReduction}% ({before * selectedDamageReduction:F1}) | Final damage: {result.damage:F1}");
            if (present) damageVFXSpawner!.SpawnDefendedFXOnPlayer();
        }
        else
        {
            CardLog($"<color=red>[DEFENSE FAILED!]</color> Taking full damage: {result.damage:F1}");
            if (present) damageVFXSpawner!.SpawnDefenceFailed();
        }
        defenseActive = false;
    }

    private static AbilityContext AttackContext(GameObject? owner, GameObject? target, AttackResult result, IStatsHolder? ownerStats, Health? ownerHealth, Combat? ownerCombat, Health? targetHealth) => new()
    {
        owner = owner,
        target = target,
        damage = result.damage,
        isCritical = result.isCritical,
        ownerStats = ownerStats,
        ownerHealth = ownerHealth,
        ownerCombat = ownerCombat,
        targetHealth = targetHealth,
        attackResult = result,
    };
}
