using BenchmarkDotNet.Attributes;
using Brakmoor.Core;
using Brakmoor.Platform;

namespace Brakmoor.Benchmarks;

/// <summary>The cost of rolling one generated item, which a won fight, a chest reveal and the load all pay.</summary>
[MemoryDiagnoser]
public class ItemGenerationBenchmarks
{
    private readonly ItemBalanceTable table = ItemBalanceTable.CreateDefault();
    private readonly Item sword = new() { uniqueID = "bench-sword", equipmentSlot = EquipmentSlot.Weapon, weaponType = WeaponType.Melee };

    [Params(ItemRarity.Common, ItemRarity.Legendary)]
    public ItemRarity rarity;

    [GlobalSetup]
    public void Setup() => GameRandom.InitState(7);

    [Benchmark]
    public ItemEntity RollItem() => new(sword, 40, table, 0, -1f, 0.5f, rarity);
}
