using System.Collections;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>What one dispatch tells its abilities; made fresh per dispatch and shared by its abilities.</summary>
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
}
