/*
 * Checks how a pool of abilities and the hero's equipped ones become at most three choices, and
 * what a choice or a level's end then does to the hero's manager. Tests build an OfferScene, equip
 * abilities by letter and tier, and draw offers with GenerateAbilityChoices; where order matters,
 * a ScriptedRandomScope supplies the draws, so the cards can be named in advance. Choices are
 * reused records: once passed to GiveBack, a record may be filled again by a later offer, so its
 * contents last only until then.
 */
using Brakmoor.Abilities;
using Brakmoor.Core;
using Brakmoor.Run;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Abilities;

/// <summary>The offers of up to three abilities, and the clearing at a level's end.</summary>
public class AbilityOfferTests
{
    /// <summary>
    /// The abilities are named A, B, C and so on in pool order. At level 1 the minimum levels 5 and
    /// 9 rule out C and E, leaving A, B, D and F. With five equipped the row is full, so F is not
    /// offered as new; at tier 2, the last of three, nothing is left to upgrade either.
    /// </summary>
    public static TheoryData<string, int, int[], int, string, string> Offers => new()
    {
        // equipped, their tier, pool minimum levels, tiers per ability, expected pool of the offer, expected kinds (N new / U upgrade)
        { "", 0, [0, 1, 5, 0, 9, 1], 3, "ABDF", "NNN" },
        { "ABCDE", 0, [], 3, "ABCDE", "UUU" },
        { "ABCDE", 2, [], 3, "", "" },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void An_offer_holds_up_to_three_upgrades_and_new_abilities_the_level_allows(string equipped, int tier, int[] minLevels, int tiers, string from, string kinds)
    {
        // The current level is index 0 + 1.
        using var scene = new OfferScene(minLevels: minLevels, tiers: tiers, poolSize: Math.Max(6, minLevels.Length));
        scene.Equip(equipped, tier);

        var offer = scene.Offers.GenerateAbilityChoices();

        Assert.Equal(kinds, string.Concat(offer.Select(c => c.isUpgrade ? "U" : "N")));
        Assert.Equal(offer.Count, offer.Select(c => c.abilityData).Distinct().Count());
        Assert.All(offer, c => Assert.Contains(c.abilityData.abilityName, from));
        // A new ability is marked by tier -1 leading to 0; an upgrade leads from the equipped tier
        // to the next.
        Assert.All(offer, c => Assert.Equal(c.isUpgrade ? (tier, tier + 1) : (-1, 0), (c.currentTier, c.nextTier)));
    }

    [Fact]
    public void Two_of_five_at_their_last_tier_leave_exactly_the_other_three_as_upgrades()
    {
        using var scene = new OfferScene(tiers: 2);
        scene.Equip("AB", tier: 1);
        scene.Equip("CDE");

        var offer = scene.Offers.GenerateAbilityChoices();

        // Sorted before comparing, because the offer's own order is random here.
        Assert.Equal("CDE", string.Concat(offer.Select(c => c.abilityData.abilityName).Order()));
        Assert.All(offer, c => Assert.True(c.isUpgrade));
    }

    [Fact]
    public void Four_equipped_with_one_upgradable_and_nothing_new_left_offer_that_one_upgrade()
    {
        using var scene = new OfferScene(poolSize: 4);
        // Tier 2 is the last one here, so A, B and C are out. A slot is still free, but all four
        // abilities of the pool are equipped.
        scene.Equip("ABC", tier: 2);
        scene.Equip("D");

        var choice = Assert.Single(scene.Offers.GenerateAbilityChoices());

        Assert.Equal(("D", true), (choice.abilityData.abilityName, choice.isUpgrade));
    }

    /// <summary>
    /// The candidates are A's upgrade, B, C and D, each given a draw in that order, and the three
    /// lowest draws are shown. In the second case C has 0.1, D 0.2 and B 0.3, while A with 0.9 is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.5f, 0.5f, 0.5f }, "A+BC")]
    [InlineData(new[] { 0.9f, 0.3f, 0.1f, 0.2f }, "CDB")]
    public void The_offer_is_ordered_by_one_draw_per_candidate_keeping_the_order_of_equal_draws(float[] draws, string cards)
    {
        using var scene = new OfferScene(poolSize: 4);
        scene.Equip("A");
        using var rng = new ScriptedRandomScope();
        rng.Script.Values(draws);

        var offer = scene.Offers.GenerateAbilityChoices();

        Assert.True(rng.AllSpent);
        Assert.Equal(cards, string.Concat(offer.Select(c => c.abilityData.abilityName + (c.isUpgrade ? "+" : ""))));
    }

    // Its candidates, draws, order and records are kept between offers: the first offer in play makes nothing, and
    // a record given back is filled anew with exactly what a new one would hold.
    [Fact]
    public void An_offer_makes_nothing_and_fills_the_records_given_back_afresh()
    {
        using var scene = new OfferScene(poolSize: 6);
        scene.Equip("A", tier: 1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var drawn = scene.Offers.GenerateAbilityChoices();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var first = drawn.ToArray();
        Assert.Equal(0, bytes);
        foreach (var choice in first) scene.Offers.GiveBack(choice);
        // Given back twice, a record still serves one card only.
        scene.Offers.GiveBack(first[0]);
        scene.Equip("B");
        using var rng = new ScriptedRandomScope();
        // Draws for A to F: A with 0.1, B with 0.2 and F with 0.3 win. A and B come as upgrades
        // from tiers 1 and 0, F as new.
        rng.Script.Values(0.1f, 0.2f, 0.9f, 0.9f, 0.9f, 0.3f);

        before = GC.GetAllocatedBytesForCurrentThread();
        var offer = scene.Offers.GenerateAbilityChoices();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(3, offer.Distinct().Count());
        Assert.All(first, c => Assert.Contains(c, offer));
        Assert.Equal("A+1>2 B+0>1 F-1>0", string.Join(" ", offer.Select(c => $"{c.abilityData.abilityName}{(c.isUpgrade ? "+" : "")}{c.currentTier}>{c.nextTier}")));
    }

    [Fact]
    public void A_choice_equips_or_upgrades_and_names_itself_for_either()
    {
        using var scene = new OfferScene();
        var a = scene.pool[0];
        var fresh = new AbilityChoice { abilityData = a, isUpgrade = false, currentTier = -1, nextTier = 0 };
        scene.Offers.SelectAbility(fresh);
        var upgrade = new AbilityChoice { abilityData = a, isUpgrade = true, currentTier = 0, nextTier = 1 };
        scene.Offers.SelectAbility(upgrade);

        Assert.Equal(1, scene.Manager.GetAbilityInstance(a)!.currentTier);
        // Display names count tiers from 1: nextTier 1 reads as Tier 2.
        Assert.Equal(("A (NEW)", "A (Tier 2)"), (fresh.GetDisplayName(), upgrade.GetDisplayName()));
    }

    public static TheoryData<string> LevelEnds => new() { "completed", "interior completed", "challenge won", "challenge lost" };

    [Theory]
    [MemberData(nameof(LevelEnds))]
    public void Every_level_end_and_challenge_end_clears_the_heros_abilities(string end)
    {
        using var scene = new OfferScene();
        scene.Equip("ABC");
        int resets = 0;
        scene.Manager.OnAbilitiesReset += () => resets++;

        switch (end)
        {
            case "completed": LevelBus.RaiseLevelCompleted(true); break;
            case "interior completed": LevelBus.RaiseLevelCompleted(false); break;
            case "challenge won": LevelBus.RaisePVPLevelCompleted(); break;
            default: LevelBus.RaisePVPLevelLost(); break;
        }

        // The host is not stepped after the event, so the manager and the row of slots must both
        // be cleared within the raise itself.
        Assert.Equal(0, scene.Manager.GetAbilityCount());
        Assert.Equal(1, resets);
        Assert.All(scene.Hud.abilitySlots, s => Assert.Equal(0f, s.canvasGroup!.Alpha));
    }
}
