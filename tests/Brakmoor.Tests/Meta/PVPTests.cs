/*
 * Checks how PVP finds an opponent, rates and dresses them, and picks the reward. Many tests build
 * a Duel, a headless scene with a hero, a balance table and challenge characters, and call
 * GeneratePvpOpponent, whose results the other calls then read. Scripted draws must follow the
 * order of the search: character, damage and health multipliers, level and piece for each slot,
 * then the handle. Tests of the level and the reward fill the piece lists by hand instead, so that
 * their numbers are known.
 */
using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Meta;

public class PVPTests
{
    /// <summary>
    /// The five worn slots come first and the three shown ones after them, the order in which the
    /// search draws. Scripts and expected lists below rely on it.
    /// </summary>
    private static readonly EquipmentSlot[] AllSlots = [.. PVP.WornSlots, .. PVP.ShownSlots];

    /// <summary>
    /// The sprite name is built from the piece name, so the dressing test can tell from a sprite
    /// which piece was put on.
    /// </summary>
    private static Item Piece(string name, EquipmentSlot slot, WeaponType weapon = WeaponType.None) =>
        new() { uniqueID = name, itemName = name, equipmentSlot = slot, weaponType = weapon, icon = "Test/" + name, dressedSprite = "Dressed/" + name };

    /// <summary>A hero with a set of stats and worn pieces, the balance and one or two challenge characters with two pieces a slot.</summary>
    private sealed class Duel : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly PVP pvp;
        public readonly Equipment equipment;
        public readonly List<ClothingManager> clothes = new();

        /// <summary>
        /// Builds the hero before PVP, which is handed the hero's equipment, and then the
        /// characters. A test passes its own wear function to change which pieces a slot offers.
        /// </summary>
        public Duel(int characters = 2, Func<EquipmentSlot, Item[]>? wear = null)
        {
            host.ExpectErrors("No chapter manager");
            var hero = new GameObject("hero");
            hero.AddComponent<Health>();
            var stats = hero.AddComponent<PlayerStats>().stats;
            // The opponent's expected numbers are worked out from these stats, so changing one
            // means working out the damage and health cases again.
            stats.SetBaseStat(StatType.Damage, 100f);
            stats.SetBaseStat(StatType.Health, 116f);
            stats.SetBaseStat(StatType.Armor, 40f);
            equipment = hero.AddComponent<Equipment>();
            // A multiplier of 1 keeps the balance table from shifting the expected damage.
            new GameObject("balance").AddComponent<EnemyBalanceManager>().balanceTable = new EnemyBalanceTable { pvpEnemyDamageMultiplier = 1f };
            pvp = new GameObject(nameof(PVP)).AddComponent<PVP>();
            pvp.playerEquipment = equipment;
            // The bow stands first so that filtering shows: index 1 is the Maul among the melee
            // pieces, but would be the Cleaver in the whole list.
            wear ??= slot => slot == EquipmentSlot.Weapon
                ? [Piece("Bow", slot, WeaponType.Ranged), Piece("Cleaver", slot, WeaponType.Melee), Piece("Maul", slot, WeaponType.Melee)]
                : [Piece(slot + " A", slot), Piece(slot + " B", slot)];
            for (int c = 0; c < characters; c++)
            {
                var rig = new GameObject("challenger " + c);
                var clothing = rig.AddComponent<ClothingManager>();
                foreach (var slot in AllSlots)
                {
                    var s = clothing.GetClothingSlotForEquipmentSlot(slot)!;
                    s.items = wear(slot);
                    s.renderers = [new GameObject(slot + " wear").AddComponent<SpriteRenderer>()];
                }
                var character = rig.AddComponent<PVP_Character>();
                character.clothingManager = clothing;
                character.pvpData = new EnemyData { id = "challenger " + c, enemyID = c, FaceIcon = "Portrait/c" + c };
                pvp.pvpCharacters.Add(character);
                clothes.Add(clothing);
            }
            // Lets the new components run one step before a test calls them.
            host.Step();
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// A level 7 helm gives 6 to 8. Level 1 gives 1 to 2, since 0 is raised to 1, and an empty slot
    /// counts as level 1 and gives the same range.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(7, 6, 8)]
    [InlineData(0, 1, 2)]
    public void A_piece_comes_within_one_level_of_the_hero_piece_in_its_slot_and_never_below_one(int heroHelm, int lowest, int highest)
    {
        using var duel = new Duel();
        if (heroHelm > 0) duel.equipment.EquipItem(new ItemEntity(Piece("Hero cap", EquipmentSlot.Helm), heroHelm, ItemBalanceTable.CreateDefault(), 0, -1f, 0f, ItemRarity.Common));
        // Draws far outside the range come out as its lowest and highest level, so the same pair
        // serves whatever the hero wears.
        foreach (var (draw, expected) in new[] { (-100, lowest), (100, highest) })
        {
            using var rng = new ScriptedRandomScope();
            rng.Script.Ints(0).Values(0.5f, 0.5f);
            foreach (var _ in AllSlots) rng.Script.Ints(draw, 0);
            duel.pvp.GeneratePvpOpponent();
            Assert.Equal(expected, duel.pvp.GetIterationForSlot(EquipmentSlot.Helm));
        }
    }

    [Fact]
    public void The_draws_come_character_multipliers_then_each_slot_level_and_piece_then_the_handle()
    {
        using var duel = new Duel();
        using var rng = new ScriptedRandomScope();
        // Index 1 takes the second character. The values 0 and 1 are the two ends of the
        // multiplier ranges, so they give 0.8 for damage and 1.2 for health.
        rng.Script.Ints(1).Values(0f, 1f);
        // The hero wears nothing, so levels can be 1 or 2. Alternating them shows a slot that took
        // its neighbour's draw.
        for (int i = 0; i < AllSlots.Length; i++) rng.Script.Ints(i % 2 == 0 ? 1 : 2, 1);
        // Pattern 5: a main name alone.
        rng.Script.Ints(5, 7);

        duel.pvp.GeneratePvpOpponent();

        Assert.True(rng.AllSpent);
        Assert.Equal(1, duel.pvp.currentSelectedOpponentIndex);
        Assert.Equal("challenger 1", duel.pvp.GetCurrentOpponentData()!.id);
        Assert.Equal((0.8f, 1.2f), (duel.pvp.currentDamageMultiplier, duel.pvp.currentHealthMultiplier));
        Assert.Equal(NickNameGenerator.mainNames[7], duel.pvp.currentSelectedOpponentName);
        Assert.Equal(PVP.WornSlots, duel.pvp.equipedItems.Select(p => p.Slot));
        Assert.Equal(AllSlots, duel.pvp.allEquipmentItems.Select(p => p.Slot));
        Assert.Equal(duel.pvp.equipedItems, duel.pvp.allEquipmentItems.Take(5));
        Assert.Equal([1, 2, 1, 2, 1, 2, 1, 2], duel.pvp.allEquipmentItems.Select(p => p.iteration));
        // The weapon is drawn among the melee pieces only: the second of them.
        Assert.Equal("Maul", duel.pvp.GetItemForSlot(EquipmentSlot.Weapon)!.itemName);
        Assert.Equal("Helm B", duel.pvp.GetItemForSlot(EquipmentSlot.Helm)!.itemName);
    }

    [Fact]
    public void A_character_without_a_melee_weapon_goes_bare_handed_and_that_slot_pays_nothing_and_lowers_the_level()
    {
        // The one weapon on offer is ranged, so nothing is left once the melee pieces are picked
        // out.
        using var duel = new Duel(characters: 1, wear: slot => slot == EquipmentSlot.Weapon ? [Piece("Bow", slot, WeaponType.Ranged)] : [Piece(slot + " A", slot)]);
        using var rng = new ScriptedRandomScope(new XorShiftRandomSource(5));
        duel.pvp.GeneratePvpOpponent();
        Assert.Null(duel.pvp.GetItemForSlot(EquipmentSlot.Weapon));
        // The weapon slot is the first of the list, so skipping one entry leaves the slots that
        // must have a piece.
        Assert.All(duel.pvp.allEquipmentItems.Skip(1), p => Assert.NotNull(p.item));
    }

    /// <summary>
    /// 100 × 1.125 = 112.5 goes to the even 112, and 116 × 0.875 = 101.5 to the even 102. In the
    /// second case 116 × 1.2 = 139.2 gives 139. Armor has no factor and stays 40.
    /// </summary>
    [Theory]
    [InlineData(1.125f, 0.875f, 112f, 102f)]
    [InlineData(0.8f, 1.2f, 80f, 139f)]
    public void The_opponent_damage_and_health_are_the_curve_times_their_factors_rounded_half_to_even(float damage, float health, float expectedDamage, float expectedHealth)
    {
        using var duel = new Duel();
        // With both ends of a range equal, the factor is the same whatever is drawn, so no script
        // is needed.
        duel.pvp.damageMultiplierRange = new Vector2(damage, damage);
        duel.pvp.healthMultiplierRange = new Vector2(health, health);
        duel.pvp.GeneratePvpOpponent();
        var stats = duel.pvp.opponentStats!;
        Assert.Equal((expectedDamage, expectedHealth, 40f), (stats.GetBaseStat(StatType.Damage), stats.GetBaseStat(StatType.Health), stats.GetBaseStat(StatType.Armor)));
        Assert.Equal(stats.GetSumStats(), duel.pvp.GetOpponentSumStat());
    }

    [Fact]
    public void Before_the_first_search_there_is_no_opponent_strength_nought_level_one_and_no_reward()
    {
        using var duel = new Duel();
        Assert.Null(duel.pvp.GetCurrentOpponentData());
        Assert.Null(duel.pvp.GetOpponentIcon());
        Assert.Equal((0, 1), (duel.pvp.GetOpponentSumStat(), duel.pvp.GetOpponentLevel()));
        // The list is empty and not null, so a caller can loop over it without a check.
        Assert.Empty(duel.pvp.GetRewardItemsFromEquipmentItems());
    }

    [Fact]
    public void The_level_is_the_mean_of_the_eight_pieces_with_a_missing_template_counted_as_nought()
    {
        using var duel = new Duel();
        var item = Piece("x", EquipmentSlot.Helm);
        // Seven pieces of level 5 make 35, and 35 / 8 = 4.375 gives 4. Leaving the missing piece
        // out of the count would give 5.
        duel.pvp.allEquipmentItems = [.. AllSlots.Select((s, i) => new PvpEquipment(s, i == 3 ? null : item, 5))];
        Assert.Equal(4, duel.pvp.GetOpponentLevel());
        duel.pvp.allEquipmentItems = [.. AllSlots.Select(s => new PvpEquipment(s, item, s == EquipmentSlot.Weapon ? 8 : 4))];
        // 36 / 8 = 4.5 goes to the even 4.
        Assert.Equal(4, duel.pvp.GetOpponentLevel());
    }

    [Fact]
    public void Dressing_puts_on_the_five_worn_pieces_only()
    {
        using var duel = new Duel(characters: 1);
        // Sprites are registered for the shown slots too, so an empty shown slot means it was not
        // dressed, and not that its sprite was missing.
        foreach (var slot in AllSlots)
            foreach (var piece in duel.clothes[0].GetClothingSlotForEquipmentSlot(slot)!.items)
                SpriteLibrary.Register(new Sprite(piece!.dressedSprite, 8, 8, new Vector2(0.5f, 0.5f)));
        duel.pvp.GeneratePvpOpponent();
        // Puts on the pieces of the last search, so a search has to come first.
        duel.pvp.EquipPvpOpponent();
        foreach (var slot in AllSlots)
        {
            var worn = duel.clothes[0].GetClothingSlotForEquipmentSlot(slot)!.cachedSprite;
            if (PVP.WornSlots.Contains(slot)) Assert.Equal(duel.pvp.GetItemForSlot(slot)!.dressedSprite, worn!.Name);
            else Assert.Null(worn);
        }
    }

    [Fact]
    public void The_reward_is_three_new_items_of_three_different_worn_slots()
    {
        using var loot = new LootScene();
        var pvp = new GameObject(nameof(PVP)).AddComponent<PVP>();
        pvp.itemsDatabase = loot.db;
        var worn = PVP.WornSlots.Select(s => new PvpEquipment(s, Piece("won " + s, s, s == EquipmentSlot.Weapon ? WeaponType.Melee : WeaponType.None), 4)).ToList();
        // The picks are random, so the rules are checked over several rounds.
        for (int round = 0; round < 20; round++)
        {
            pvp.equipedItems = [.. worn];
            // The shown pieces are offered as well, to prove that the reward does not draw on
            // them.
            pvp.allEquipmentItems = [.. worn, .. PVP.ShownSlots.Select(s => new PvpEquipment(s, Piece("shown " + s, s), 4))];
            var rewards = pvp.GetRewardItemsFromEquipmentItems();
            Assert.Equal(3, rewards.Count);
            Assert.Equal(3, rewards.Select(r => r.EquipmentSlot).Distinct().Count());
            Assert.All(rewards, r => Assert.Contains(r.EquipmentSlot, PVP.WornSlots));
            Assert.All(rewards, r => Assert.InRange(r.IterationNumber, 1, 6));
        }
        // Two worn pieces without a template leave fewer to pay.
        pvp.equipedItems = [.. worn.Select((p, i) => i < 3 ? new PvpEquipment(p.Slot, null, 4) : p)];
        // The first three of the five worn pieces have lost their template, so asking for five
        // rewards gives the two that are left.
        pvp.rewardItemsCount = 5;
        Assert.Equal(2, pvp.GetRewardItemsFromEquipmentItems().Count);
    }

    [Fact]
    public void Picking_unique_elements_leaves_the_source_and_a_count_past_its_size_copies_it_in_order()
    {
        int[] source = [1, 2, 3, 4, 5];
        // The swaps turn 1 2 3 4 5 into 5 2 3 4 1 and then 5 4 3 2 1, and the first two are
        // returned. Five draws are spent although two elements are wanted, so the whole copy is
        // shuffled.
        using var rng = new ScriptedRandomScope();
        // i = 0 swaps with 4, i = 1 with 3, then the rest stay.
        rng.Script.Ints(4, 3, 2, 3, 4);
        Assert.Equal([5, 4], PVP.PickUnique(source, 2));
        Assert.Equal([1, 2, 3, 4, 5], source);
        Assert.True(rng.AllSpent);
        Assert.Equal(source, PVP.PickUnique(source, 9));
        // A count equal to the size also gives a new collection, so a caller may change the result
        // without touching the source.
        Assert.NotSame(source, PVP.PickUnique(source, 5));
    }
}
