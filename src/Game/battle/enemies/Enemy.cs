using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>
/// An opponent object of the battle. Before each fight it takes the stats of its kind from the balance,
/// adds its type's bonus, applies the player's death and win-streak factors and shows the record's skin.
/// </summary>
public sealed class Enemy : Component
{
    /// <summary>Deaths beyond this many make enemies no weaker: five already leave a quarter of every stat.</summary>
    public const int MaxCountedDeaths = 5;

    public EnemyStats? enemyStats;
    public GameObject?[] enemiesSkins = Array.Empty<GameObject?>();
    public Animator? currentAnimator;
    public int currentActiveSkinIndex = -1;

    /// <summary>
    /// Sets the opponent up for a fight from its record. The battle that prepares the fight passes
    /// itself for its streaks; without it no streak factor applies.
    /// </summary>
    public void InitEnemy(EnemyData? enemyData, bool isBoss, bool isRunOrFight, bool isPVP, BattleController? battle = null)
    {
        if (enemyStats == null) enemyStats = GetComponent<EnemyStats>();
        if (enemyData is null || enemyStats == null) return;

        HideAllEnemySkins();

        var balance = EnemyBalanceManager.Instance;
        if (balance == null) return;

        var kept = KeptStats();
        var container = isBoss ? balance.ScaleStats(kept.Scaled, boss: true)
            : isPVP ? ChallengeOpponentStats(balance, Seam.Live(battle?.challenge))
            : isRunOrFight ? balance.GetScaledRunOrFightStats()
            : balance.ScaleStats(kept.Scaled, boss: false);

        var stats = ReferenceEquals(enemyStats!.GetStats(), kept.First) ? kept.Second : kept.First;
        stats.ClearBonusStats();
        stats.Initialize();
        foreach (var stat in EnemyBalanceTable.allStatTypes) stats.SetBaseStat(stat, container.GetStat(stat));

        ApplyEnemyTypeBonus(stats, enemyData.enemyType, balance, kept.Scaled);
        if (!isPVP && battle != null) ApplyDeathPenalty(stats, battle);

        enemyStats!.Init(stats);
        ActivateSkin(enemyData.enemyID);
    }

    /// <summary>
    /// Two sets of stats, filled in turn for the opponent's fights: the set filled for the coming fight is never
    /// the one the last fight's stats holder reads and listens to. With the scaled stats they start from.
    /// </summary>
    internal sealed class FightStats
    {
        public readonly Enemy Owner;
        public readonly Stats First = new(), Second = new();
        public readonly StatsContainer Scaled = new();

        public FightStats(Enemy owner)
        {
            Owner = owner;
            First.Initialize();
            Second.Initialize();
        }
    }

    // Made with the opponent, which is set up for each fight in play; a copy makes its own.
    private FightStats? fightStats;

    public Enemy() => fightStats = new FightStats(this);

    private FightStats KeptStats() =>
        fightStats is not null && ReferenceEquals(fightStats.Owner, this) ? fightStats : fightStats = new FightStats(this);

    private static StatsContainer ChallengeOpponentStats(EnemyBalanceManager balance, IChallengeOpponent? page)
    {
        if (page is null) return balance.GetScaledPVPStats();
        if (page.OpponentStats is null)
        {
            // The page generates its opponent before the fight; without one the mirror stands in.
            Log.Warning("[Enemy] The challenge page has no opponent yet; mirroring the player instead.");
            return balance.GetScaledPVPStats();
        }
        return page.OpponentStats.GetFinalStats();
    }

    /// <remarks>A share of a stat's maximum is read off <paramref name="limits"/>: every container has the same maxima.</remarks>
    private static void ApplyEnemyTypeBonus(Stats stats, EnemyType type, EnemyBalanceManager balance, StatsContainer limits)
    {
        if (type == EnemyType.None) return;
        var types = balance.GetEnemiesTypeData();
        if (types is null)
        {
            Log.Warning("[Enemy] EnemiesTypeData not assigned in EnemyBalanceManager!");
            return;
        }
        var data = types.GetEnemyTypeData(type);
        if (data is null || (data.statBonus == 0f && data.maxStatBonus == 0f)) return;

        var stat = EnemyTypeData.GetBoostedStat(type);
        if (data.statBonus > 0f)
        {
            float b = stats.GetBaseStat(stat);
            stats.SetBaseStat(stat, b + b * data.statBonus);
        }
        else if (data.maxStatBonus > 0f)
        {
            stats.SetBaseStat(stat, limits.GetStatPercentFromMax(stat, data.maxStatBonus));
        }
    }

    /// <summary>Deaths weaken and wins strengthen the next opponents; the counted deaths stop at five.</summary>
    private static void ApplyDeathPenalty(Stats stats, BattleController battle)
    {
        int d = Math.Clamp(battle.deathCount, 0, MaxCountedDeaths);
        int w = Math.Max(0, battle.WinBonusTiers);
        int l = Math.Clamp(battle.LossBonusTiers, 0, MaxCountedDeaths);
        if (d > 0) MultiplyAll(stats, 1f - 0.1f * d);
        if (w > 0) MultiplyAll(stats, 1f + 0.1f * w);
        if (l > 0) MultiplyAll(stats, 1f - 0.1f * l);
    }

    private static void MultiplyAll(Stats stats, float factor)
    {
        foreach (var stat in EnemyBalanceTable.allStatTypes) stats.SetBaseStat(stat, stats.GetBaseStat(stat) * factor);
    }

    public void HideAllEnemySkins()
    {
        if (enemiesSkins is not null)
            foreach (var skin in enemiesSkins)
                if (skin != null) skin!.SetActive(false);
        currentActiveSkinIndex = -1;
    }

    public void ActivateSkin(int id)
    {
        if (enemiesSkins is null || id < 0 || id >= enemiesSkins.Length) return;
        var skin = enemiesSkins[id];
        if (skin == null) return;
        skin!.SetActive(true);
        skin.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        currentAnimator = skin.GetComponentInChildren<Animator>(true);
        currentActiveSkinIndex = id;
        skin.GetComponentInChildren<BodyDamageManager>(true)?.ResetAllDamage();
    }

    /// <summary>The shown skin, or null when none is shown.</summary>
    public GameObject? GetActiveSkin() =>
        enemiesSkins is not null && currentActiveSkinIndex >= 0 && currentActiveSkinIndex < enemiesSkins.Length ? enemiesSkins[currentActiveSkinIndex] : null;

    public GameObject?[] GetAllSkins() => enemiesSkins;

    public Animator? GetCurrentAnimator() => currentAnimator;
}
