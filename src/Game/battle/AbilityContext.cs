using System.Collections;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>
/// What one dispatch tells its abilities, shared by them for that dispatch only. A dispatcher may keep one and
/// fill it again for its next dispatch, so an ability whose effect outlives its dispatch takes what it needs at its firing.
/// </summary>
public sealed class AbilityContext
{
    public GameObject? owner;
    public GameObject? target;

    /// <summary>The attack's damage, or the damage taken.</summary>
    public float damage;

    public bool isCritical;
    public AttackResult? attackResult;
    public IStatsHolder? ownerStats;
    public Health? ownerHealth;
    public Combat? ownerCombat;
    public Health? targetHealth;

    /// <summary>Left by an ability whose firing takes several timed steps; the sequential run runs and clears it.</summary>
    public IEnumerator? executionCoroutine;

    /// <summary>How many abilities fired in this dispatch.</summary>
    public int abilitiesTriggeredCount;

    /// <summary>Sets it up for a new dispatch: what an earlier one left (its routine, its count) is gone.</summary>
    public AbilityContext Fill(GameObject? by, GameObject? at, float dealt, bool critical, IStatsHolder? stats, Health? health, Combat? combat,
        Health? atHealth, AttackResult? result = null)
    {
        (owner, target, damage, isCritical, ownerStats, ownerHealth, ownerCombat, targetHealth, attackResult) =
            (by, at, dealt, critical, stats, health, combat, atHealth, result);
        executionCoroutine = null;
        abilitiesTriggeredCount = 0;
        return this;
    }
}
