/*
 * Checks the village page: the status and look of building spots, capacity and income, purchases,
 * ruins, the progress bar and the building panel. Each test sets up a VillageScene with its own
 * buildings, price, gold or settlers. A purchase takes two steps in order: Build on a spot opens
 * its panel and selects the building, and TryBuildBuilding then buys the selected one or refuses.
 * Looks and buttons follow changes in the wallet and the save, so the tests read them straight
 * after a change.
 */
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform.Storage;

namespace Brakmoor.Tests.Meta;

public sealed class VillageBuildingTests
{
    // Building 2 needs building 1; each costs 10 % of the 300 price, 30 gold.
    [Theory]
    [InlineData(new[] { 2 }, new int[0], 0, BuildingStatus.Built)]                   // built wins over everything
    [InlineData(new int[0], new[] { 1 }, 500, BuildingStatus.Unavailable)]           // another building lies in ruins
    [InlineData(new int[0], new int[0], 29, BuildingStatus.NotEnoughResources)]      // gold short, requirements unmet too
    [InlineData(new[] { 1 }, new int[0], 30, BuildingStatus.Available)]
    [InlineData(new int[0], new int[0], 30, BuildingStatus.Unavailable)]            // requirements unmet
    public void A_spot_s_status_is_the_first_rule_that_holds(int[] built, int[] destroyed, int gold, BuildingStatus expected)
    {
        using var s = new VillageScene([VillageScene.Building(1), VillageScene.Building(2, requires: 1)]);
        foreach (int id in built) s.save.BuildingBuilt(id);
        foreach (int id in destroyed) s.save.DestroyBuilding(id);
        // Exactly 30 gold is enough and 29 is not. At 29 the shortage is reported even though
        // building 1 is missing as well, so gold is checked before requirements.
        s.SetGold(gold);
        Assert.Equal(expected, s.Spot(2).buildingStatus);
    }

    [Fact]
    public void Only_the_first_three_unbuilt_spots_show_a_button_whatever_their_status_and_built_ones_always_show()
    {
        // Spots 2 to 4 need spot 6, so with enough gold they are blocked and still fill the limit.
        using var s = new VillageScene([VillageScene.Building(1), VillageScene.Building(2, requires: 6), VillageScene.Building(3, requires: 6),
            VillageScene.Building(4, requires: 6), VillageScene.Building(5), VillageScene.Building(6)], gold: 1000);
        // Spots 1 to 3 fill the three places. Spot 5 could be bought but shows nothing, because
        // the places go by order and not by status.
        Assert.Equal(["available", "unavailable", "unavailable", "none", "none", "none"], Looks(s, 6));
        Assert.Equal(BuildingStatus.Available, s.Spot(5).buildingStatus);
        // A built spot no longer takes up a place, so spot 4 moves in while 5 and 6 stay hidden.
        s.Built(1);
        Assert.Equal(["built", "unavailable", "unavailable", "unavailable", "none", "none"], Looks(s, 6));
    }

    /// <summary>
    /// Spots are numbered from 1, so the range starts there and entry 0 is the look of spot 1.
    /// </summary>
    private static string[] Looks(VillageScene s, int count) => Enumerable.Range(1, count).Select(s.LookOf).ToArray();

    [Fact]
    public void The_capacity_counts_what_stands_and_the_income_floors_each_building_by_itself()
    {
        using var s = new VillageScene([VillageScene.Building(1, peopleIncome: 1), VillageScene.Building(2, peopleIncome: 3),
            VillageScene.Building(3, goldCost: 0, peopleIncome: 7)], price: 150);
        Assert.Equal(5, s.Village.GetCapacity());
        Assert.Equal(0, s.Village.GetTotalGoldIncome());
        s.Built(1, 2);
        // The village holds 5 with nothing built, and the two buildings add 1 and 3.
        Assert.Equal(9, s.Village.GetCapacity());
        s.Built(3);
        // 1 % of 150 is 1.5, which rounds to 2 for each building: 6, not the 4 of the sum's percentage.
        Assert.Equal(6, s.Village.GetTotalGoldIncome());
        // A ruin counts for neither figure: its 7 places go, taking 16 back to 9, and its 2 gold
        // go, taking 6 back to 4.
        s.Village.DestroyBuilding(s.Spot(3));
        Assert.Equal(9, s.Village.GetCapacity());
        Assert.Equal(4, s.Village.GetTotalGoldIncome());
        // A price of 0 % still costs a coin.
        Assert.Equal(1, s.Village.GetBuildingGoldCost(s.content.buildings[2]));
    }

    [Fact]
    public void A_purchase_short_of_gold_or_settlers_changes_nothing_and_a_sound_one_spends_only_gold()
    {
        // The building costs 10 % of 300, which is 30, so 29 gold is one coin short while the
        // three settlers are just enough.
        using var s = new VillageScene([VillageScene.Building(1, goldCost: 10, peopleCost: 3)], gold: 29, settlers: 3);
        s.Spot(1).Build();
        s.Village.TryBuildBuilding();
        Assert.False(s.Village.IsBuildingBuilt(1));
        Assert.Equal(29, s.wallet.gold);
        Assert.False(s.Village.buildingAvailableButton!.Interactable);

        // Now the gold is enough and one settler is missing, so the refusal can come from the
        // settlers alone.
        s.wallet.settlers = 2;
        s.wallet.AddGold(1);
        s.host.ExpectErrors();
        s.Village.TryBuildBuilding();
        Assert.False(s.Village.IsBuildingBuilt(1));
        Assert.Equal(30, s.wallet.gold);

        s.wallet.AddSettlers(1);
        // The button follows the wallet while the panel stays open, without the spot being
        // selected again.
        Assert.True(s.Village.buildingAvailableButton!.Interactable);
        s.Village.TryBuildBuilding();
        Assert.True(s.Village.IsBuildingBuilt(1));
        // The save keeps 1 for a building that stands.
        Assert.Equal(1, s.store.GetInt(SaveLoad.BuildingKey(1), 0));
        Assert.Equal(0, s.wallet.gold);
        // Settlers are a condition and not a price: three were needed and three remain.
        Assert.Equal(3, s.wallet.settlers);
        Assert.Equal("built", s.LookOf(1));
        Assert.Equal(100, (int)MathF.Round(s.Village.progressBarFiller!.FillAmount * 100f));
    }

    [Fact]
    public void A_building_whose_requirements_stand_not_is_never_bought_even_from_a_look_shown_while_gold_was_short()
    {
        // Building 2 costs 30, so 10 gold is short and its missing requirement is hidden behind
        // that status.
        using var s = new VillageScene([VillageScene.Building(1, goldCost: 50), VillageScene.Building(2, requires: 1)], gold: 10);
        // Short of gold the blocked building shows the buyable look.
        Assert.Equal("available", s.LookOf(2));
        s.Spot(2).Build();
        // The gold arrives while the page is open: the look follows at once, and the panel refuses.
        s.wallet.AddGold(100);
        Assert.Equal("unavailable", s.LookOf(2));
        Assert.False(s.Village.buildingAvailableButton!.Interactable);
        Assert.Equal("Needs Building 1", s.Village.buildingBlockedText!.Text);
        // The panel was opened while the spot still looked buyable, so the purchase has to check
        // the requirements again. The gold stays at 10 + 100 = 110.
        s.Village.TryBuildBuilding();
        Assert.False(s.Village.IsBuildingBuilt(2));
        Assert.Equal(110, s.wallet.gold);
    }

    [Fact]
    public void A_ruin_is_raised_before_any_other_building_and_raising_it_lifts_the_rule()
    {
        using var s = new VillageScene(VillageScene.Free(3), gold: 1000);
        s.Built(1, 2);
        s.Village.DestroyBuilding(s.Spot(1));
        // A ruin is saved as -1, which keeps it apart from a building that stands.
        Assert.Equal(-1, s.store.GetInt(SaveLoad.BuildingKey(1), 0));
        Assert.Equal(BuildingStatus.Available, s.Spot(1).buildingStatus);
        Assert.Equal(BuildingStatus.Unavailable, s.Spot(3).buildingStatus);
        Assert.Equal(BuildingStatus.Built, s.Spot(2).buildingStatus);
        // The list counts from 0, so entry 2 is building 3. The purchase check must agree with the
        // status shown on its spot.
        Assert.False(s.Village.CanPurchase(s.content.buildings[2]));

        // A ruin is raised by the same two calls as a new building.
        s.Spot(1).Build();
        s.Village.TryBuildBuilding();
        Assert.True(s.Village.IsBuildingBuilt(1));
        Assert.Equal(BuildingStatus.Available, s.Spot(3).buildingStatus);
    }

    /// <summary>
    /// Two of three is 66.7 %, shown as 67%. A village with no buildings must give 0 and not a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0f, "0%")]
    [InlineData(3, 1, 1f / 3f, "33%")]
    [InlineData(3, 2, 2f / 3f, "67%")]
    [InlineData(0, 0, 0f, "0%")]
    public void The_progress_bar_shows_the_share_built(int buildings, int built, float fill, string text)
    {
        using var s = new VillageScene(VillageScene.Free(buildings));
        s.Built(Enumerable.Range(1, built).ToArray());
        Assert.Equal(fill, s.Village.progressBarFiller!.FillAmount, 3);
        Assert.Equal(text, s.Village.progressBarText!.Text);
    }

    [Fact]
    public void Closing_the_panel_and_opening_another_within_its_fade_leaves_the_new_one_shown()
    {
        using var s = new VillageScene(VillageScene.Free(2), gold: 100);
        s.Spot(1).Build();
        s.Village.HideBuildingPanel();
        // The second panel opens 0.1 s into the fade, and the 0.5 s after it outlast what remains.
        // A close still pending from the first panel would hide the second one in that time.
        s.host.AdvanceGameSeconds(0.1f);
        s.Spot(2).Build();
        s.host.AdvanceGameSeconds(0.5f);
        Assert.True(s.Village.IsPanelOpen);
        Assert.Equal("Building 2", s.Village.buildingNameText!.Text);
        // The first spot's preview went when the second opened.
        Assert.Equal("available", s.LookOf(1));
    }

    [Fact]
    public void Escape_closes_the_open_panel_as_its_button_does()
    {
        using var s = new VillageScene(VillageScene.Free(1), gold: 100);
        s.Spot(1).Build();
        s.host.Step();
        s.host.PressKey(Brakmoor.Platform.Hosting.Key.Escape);
        // The panel is switched off after its fade, so time has to pass before the check.
        s.host.AdvanceGameSeconds(0.3f);
        Assert.False(s.Village.buildingInfoPanel!.ActiveSelf);
        // Closing also drops the selection, so no building stays chosen behind a closed panel.
        Assert.Null(s.Village.selectedBuildingData);
    }
}
