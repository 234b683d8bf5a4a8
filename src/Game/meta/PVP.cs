using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Meta;

/// <summary>The challenge page's chosen opponent: a varied copy of the player's own strength.</summary>
public sealed class PVP : Component
{
    public static PVP? instance;

    /// <summary>The chosen opponent's stats; null until one has been generated.</summary>
    public Stats? opponentStats;

    public string currentSelectedOpponentName = "";

    /// <summary>The record of the chosen opponent; null while none is selected.</summary>
    public EnemyData? currentOpponentData;

    /// <summary>Damage factor range, X the lowest and Y the highest, both included.</summary>
    public Vector2 damageMultiplierRange = new(0.8f, 1.2f);

    public Vector2 healthMultiplierRange = new(0.8f, 1.2f);

    protected override void Awake()
    {
        if (!Singletons.Claim(ref instance, this, DuplicateInstance.DestroyComponent)) return;
    }

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
    }

    /// <summary>The chosen opponent's record; null while none is selected.</summary>
    public EnemyData? GetCurrentOpponentData() => currentOpponentData;

    /// <summary>Builds a new opponent from the mirrored player stats, Damage and Health each times a random factor.</summary>
    public void GenerateRandomMultipliers()
    {
        float damageFactor = GameRandom.Range(damageMultiplierRange.X, damageMultiplierRange.Y);
        float healthFactor = GameRandom.Range(healthMultiplierRange.X, healthMultiplierRange.Y);
        var balance = EnemyBalanceManager.Instance;
        if (balance == null)
        {
            Log.Warning("[PVP] No enemy balance in the scene; the challenge opponent keeps its old stats.");
            return;
        }
        var scaled = balance.GetScaledPVPStats();
        var next = new Stats();
        next.Initialize();
        foreach (var stat in EnemyBalanceTable.allStatTypes)
        {
            float value = scaled.GetStat(stat);
            if (stat == StatType.Damage) value *= damageFactor;
            else if (stat == StatType.Health) value *= healthFactor;
            next.SetBaseStat(stat, Mathf.Round(value));
        }
        opponentStats = next;
    }

    /// <summary>
    /// New items made from the opponent's worn pieces for the reward chest; empty while the opponent wears
    /// nothing (no gear has been generated for it), and the chest then ends the reward at once.
    /// </summary>
    public List<ItemEntity> GetRewardItemsFromEquipmentItems() => new();
}
