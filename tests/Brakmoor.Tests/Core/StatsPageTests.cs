/*
 * Plays the stats page, its paid upgrades and the in-level overlay through a headless scene, with
 * taps, swipes and stepped frames. A test opens the page, pays for an offer of two stats, picks
 * one, and then checks the wallet, the stats, the rows and the stored keys. Stats announce a
 * change only when they are next read, so tests that expect a row to follow a change read some
 * stat first. Several tests also measure the bytes allocated on this thread, and do their
 * preparing before the first reading of the counter so that only the work in play is counted.
 */
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.UI;
using Brakmoor.Shell;

namespace Brakmoor.Tests.Core;

public class StatsPageTests
{
    /// <summary>
    /// The scene gives each stat a base of 10 × (its number + 1), so Damage starts at 10 and Luck,
    /// number 4, at 50.
    /// </summary>
    [Fact]
    public void The_page_shows_one_row_per_table_row_with_the_final_stat()
    {
        using var scene = new StatsPageScene();
        Assert.False(scene.Page.panel!.ActiveSelf);
        scene.stats.AddToBaseStat(StatType.Luck, 0.2f);
        scene.Page._OpenFullStatsPanel();

        Assert.True(scene.Page.panel.ActiveInHierarchy);
        var rows = scene.Page.StatsUIs;
        Assert.Equal(9, rows.Count);
        for (int i = 0; i < 9; i++)
        {
            Assert.Equal((StatType)i, rows[i].statType);
            Assert.Equal(((StatType)i).ToString(), rows[i].statName!.Text);
            Assert.Equal("about " + (StatType)i, rows[i].statDescription!.Text);
            Assert.True(rows[i].GameObject.ActiveInHierarchy);
        }
        Assert.Equal("10", rows[0].statValueText!.Text);
        Assert.Equal("51", rows[4].statValueText!.Text); // 50.2 rounds up
        // The stats announce a change when they are next read (as a fight or the save reads them).
        scene.stats.AddToBaseStat(StatType.Damage, 5f);
        // Reading Armor is enough to refresh the Damage row, since one read brings the finals of
        // the other stats up to date too.
        scene.stats.GetFinalStat(StatType.Armor);
        Assert.Equal("15", rows[0].statValueText!.Text);
    }

    [Fact]
    public void The_rows_are_made_with_the_scene_and_a_page_first_shown_later_shows_and_follows_the_stats_of_then()
    {
        using var scene = new StatsPageScene(pageHidden: true);
        // Copied to an array so that the comparison after the page is shown proves the same row
        // objects are still in use, not rows made anew.
        var rows = scene.Page.StatsUIs.ToArray();
        Assert.Equal(9, rows.Length);
        Assert.All(rows, row => Assert.False(row.GameObject.ActiveInHierarchy));
        // This change is announced while the page has not yet started, so the page must read the
        // present value when it shows: 10 + 5 gives the 15 expected below.
        scene.stats.AddToBaseStat(StatType.Damage, 5f);
        scene.stats.GetFinalStat(StatType.Armor);

        scene.Page.GameObject.SetActive(true);
        scene.Page._OpenFullStatsPanel();
        scene.host.Step(2);
        Assert.Equal(rows, scene.Page.StatsUIs);
        Assert.All(rows, row => Assert.True(row.GameObject.ActiveInHierarchy));
        Assert.Equal("15", rows[0].statValueText!.Text);
        Assert.Equal("Damage", rows[0].statName!.Text);
        // A second change, now with the page open, proves that it also follows the stats from here
        // on and did not just read them once.
        scene.stats.AddToBaseStat(StatType.Damage, 5f);
        scene.stats.GetFinalStat(StatType.Armor);
        Assert.Equal("20", rows[0].statValueText!.Text);
    }

    /// <summary>
    /// The first upgrade costs 450, so the two cases stand one coin short of the price and exactly
    /// on it.
    /// </summary>
    [Theory]
    [InlineData(449, false)]
    [InlineData(450, true)]
    public void The_upgrade_is_sold_only_for_its_price(int gold, bool affordable)
    {
        using var scene = new StatsPageScene(gold: gold);
        scene.Page._OpenFullStatsPanel();
        Assert.Equal("450", scene.Page.upgradeCost!.Text);
        Assert.Equal(affordable, scene.Page.upgradeButton!.Interactable);
        Assert.Equal(!affordable, scene.Page.lockedBtn!.ActiveSelf);
        Assert.Equal(affordable, scene.Page.attentionIcon!.ActiveSelf);
        Assert.Equal(affordable, scene.Page.CanAffordUpgrade);

        // The tap is sent in both cases. At 449 the locked button must let nothing through and the
        // gold stays, while at 450 the wallet drops to 0 and the choice opens.
        scene.TapUpgrade();
        Assert.Equal(affordable ? 0 : gold, scene.Wallet.gold);
        Assert.Equal(affordable, scene.Page.upgradePanel!.ActiveInHierarchy);
        Assert.Equal(affordable, scene.Page.IsChoosing);
    }

    // The offers' descriptions are made with room for the table's longest, whichever two stats are offered.
    [Fact]
    public void The_offers_lay_out_the_longest_description_of_the_table_without_allocating_when_first_shown()
    {
        // The long text has to be in the table before the scene is built, because the room for the
        // labels is made from the table then.
        var table = StatsPageScene.Table();
        table[4].statDescription = "Blunts the damage of every hit you take, whatever its kind.";
        using var scene = new StatsPageScene(gold: 450, table: table);
        scene.Page._OpenFullStatsPanel();
        var offers = new[] { scene.Page.upgradeLeftStatUI!, scene.Page.upgradeRightStatUI! };

        long before = GC.GetAllocatedBytesForCurrentThread();
        int letters = 0;
        foreach (var offer in offers)
        {
            offer.statDesc!.Text = table[4].statDescription;
            // Reading the glyphs inside the measured stretch makes the layout of the new text
            // count towards the allocation, not just the setting of it.
            letters += offer.statDesc!.Layout.Glyphs.Count;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Spaces have no glyph, so a full layout holds one glyph per other character, and two
        // offers hold twice that. A smaller count would mean the text was cut off.
        Assert.Equal(2 * table[4].statDescription.Count(c => c != ' '), letters);

        // The offer itself still fills them.
        scene.TapUpgrade();
        Assert.Equal(scene.Page.LeftStatData!.statDescription, offers[0].statDesc!.Text);
    }

    // The menu keeps the page hidden: it first shows, and offers its first upgrade on a card first shown then, in play.
    [Fact]
    public void The_first_paid_offer_makes_nothing_and_is_chosen_by_a_swipe()
    {
        using var scene = new StatsPageScene(gold: 2000, pageHidden: true);
        // As the boot does before a page first shows: the labels, the animators and the swipe card made ready.
        foreach (var root in scene.host.Scene.Roots)
        {
            Label.PrepareAll(root);
            Brakmoor.Platform.Animation.Animator.PrepareAll(root);
            SwipeDecisionUI.PrepareAll(root);
        }
        scene.host.Step();

        scene.Page.GameObject.SetActive(true);
        scene.Page._OpenFullStatsPanel();
        scene.host.Step(2);

        // The measured stretch holds the payment, the opening of the card and its first two
        // frames. The page itself was shown before it, so its own first frames do not count here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.TapUpgrade();
        scene.host.Step(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.True(scene.Page.IsChoosing);
        // Which stats are offered is drawn at random, so the test asks the page what lies on the
        // left and notes its value before the swipe changes it.
        var chosen = scene.Page.LeftStatData!.statType;
        float had = scene.stats.GetFinalStat(chosen);
        scene.Swipe(right: false);
        Assert.False(scene.Page.IsChoosing);
        Assert.Equal(had + scene.Page.statAddValue, scene.stats.GetFinalStat(chosen));
        Assert.Equal(2000 - 450, scene.Wallet.gold);
    }

    [Fact]
    public void A_second_tap_while_choosing_pays_nothing()
    {
        // After the first payment 1550 is left, enough for another upgrade, so only the open
        // choice can be what refuses the second one.
        using var scene = new StatsPageScene(gold: 2000);
        scene.Page._OpenFullStatsPanel();
        scene.TapUpgrade();
        Assert.False(scene.Page.upgradeButton!.Interactable);
        // Called directly to get past the disabled button: the method has to refuse by itself as
        // well.
        scene.Page.TryOpenUpgradePanel();
        Assert.Equal(1550, scene.Wallet.gold);
    }

    /// <summary>
    /// Runs once for each side, to tie the direction of the swipe to the offer that gains.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_swiped_offer_gains_ten_and_the_next_price_shows_at_once(bool right)
    {
        using var scene = new StatsPageScene(gold: 450);
        scene.Page._OpenFullStatsPanel();
        scene.TapUpgrade();
        var chosen = right ? scene.Page.RightStatData! : scene.Page.LeftStatData!;
        var other = right ? scene.Page.LeftStatData! : scene.Page.RightStatData!;
        Assert.NotEqual(chosen.statType, other.statType);
        float before = scene.stats.GetBaseStat(chosen.statType);
        // The row can be found by the stat's number because the scene's table lists the stats in
        // that order.
        var row = scene.Page.StatsUIs[(int)chosen.statType];
        string shownBefore = row.statValueText!.Text;

        scene.Swipe(right);
        Assert.Equal(before + 10f, scene.stats.GetBaseStat(chosen.statType));
        // The stat not chosen must still hold the base the scene gave it, such as 10 × (4 + 1) =
        // 50 for Luck.
        Assert.Equal(10f * ((int)other.statType + 1), scene.stats.GetBaseStat(other.statType));
        Assert.Equal(2, scene.Page.UpgradeId);
        Assert.Equal("600", scene.Page.upgradeCost!.Text);
        Assert.False(scene.Page.upgradePanel!.ActiveSelf);
        Assert.Equal("+10", row.addValue!.Text);
        Assert.Equal(StatUI.UpgradeState, row.myAnim!.CurrentStateName);
        // The stat, the price and the gain change with the choice itself, but the upgrade is
        // reported only later.
        Assert.Equal(0, scene.upgradesRaised);

        // The report is due 0.35 s after the choice, so it must be absent at 0.3 s and present
        // once 0.4 s have passed.
        scene.host.AdvanceGameSeconds(0.3f);
        Assert.Equal(0, scene.upgradesRaised);
        scene.host.AdvanceGameSeconds(0.1f);
        Assert.Equal(1, scene.upgradesRaised);
        Assert.NotEqual(shownBefore, row.statValueText.Text);
        Assert.Equal(NumberFormatter.FormatNumber(before + 10f), row.statValueText.Text);
        // No pending mark may be left in the store once the upgrade has been reported.
        Assert.False(StoredSettings.HasKey(FullStatsPanel.PendingUpgradeKey));
    }

    // Every upgrade reports 0.35 s (21 frames) after its choice, and once warm a choice makes nothing: its price,
    // its row's value and gain are written into their labels and the refresh is a kept call.
    [Fact]
    public void Each_upgrade_reports_on_the_first_one_s_frame_and_a_warm_one_makes_nothing()
    {
        // Enough gold for eight rising prices, so that no round is refused for lack of it.
        using var scene = new StatsPageScene(gold: 1_000_000);
        // As the boot does: every label has its room before the page first shows.
        foreach (var root in scene.host.Scene.Roots) Label.PrepareAll(root);
        scene.Page._OpenFullStatsPanel();
        var made = new List<long>();
        var reportedAt = new List<int>();
        for (int round = 0; round < 8; round++)
        {
            scene.TapUpgrade();
            scene.host.Step(2);
            // The counter keeps growing over the rounds, so each round waits for it to move on
            // from where it stood.
            int raised = scene.upgradesRaised;
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The choice is called directly, which keeps the cost of the swipe gesture out of the
            // measurement. The sides alternate so that both paths are covered.
            if (round % 2 == 0) scene.Page.OnChooseRight();
            else scene.Page.OnChooseLeft();
            made.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            int frames = 0;
            // The limit of 120 frames ends the loop if the report never comes, and the round then
            // fails the check for 21.
            while (scene.upgradesRaised == raised && frames < 120)
            {
                scene.host.Step();
                frames++;
            }
            reportedAt.Add(frames);
            scene.host.AdvanceGameSeconds(1f);
        }
        Assert.All(reportedAt, frames => Assert.Equal(21, frames));
        // The first round is left out because it may still allocate while warming up. The
        // remaining seven must each make nothing.
        Assert.Equal([0L, 0L, 0L, 0L, 0L, 0L, 0L], made.Skip(1));
    }

    /// <summary>
    /// The stored key is the record of the first choice: absent before it, 1 straight after it, and
    /// from then on the tracker answers that it is no longer the first time.
    /// </summary>
    [Fact]
    public void Only_the_first_upgrade_ever_is_reported()
    {
        using var scene = new StatsPageScene(gold: 5000);
        scene.Page._OpenFullStatsPanel();
        Assert.False(StoredSettings.HasKey(FirstTimeTracker.STATS_CHOSEN_KEY));
        scene.TapUpgrade();
        scene.Swipe(right: true);
        Assert.Equal(1, StoredSettings.GetInt(FirstTimeTracker.STATS_CHOSEN_KEY));
        // Half a second lets the report of the first upgrade, due after 0.35 s, pass before the
        // next one is bought.
        scene.host.AdvanceGameSeconds(0.5f);
        scene.TapUpgrade();
        scene.Swipe(right: false);
        Assert.False(FirstTimeTracker.IsFirstTimeStatsChosen());
        Assert.Equal(3, scene.Page.UpgradeId);
        Assert.Equal(5000 - 450 - 600, scene.Wallet.gold);
    }

    [Fact]
    public void Two_offers_are_two_different_rows_the_first_drawn_on_the_left()
    {
        using var scene = new StatsPageScene(table: StatsPageScene.Table(2));
        // Opened after the scene is built, so that the script serves only the draws made by the
        // two calls below.
        using var rng = new ScriptedRandomScope();
        var table = scene.Page.statsDatabase!;
        // The first draw, 1, takes Health for the left, and the second, 0, takes Damage.
        rng.Script.Ints(1).Ints(0);
        var drawn = table.GetTwoRandomStats();
        Assert.Equal([StatType.Health, StatType.Damage], drawn.Select(d => d.statType));
        // Two equal draws still give two different rows: once Damage is taken, the second 0 counts
        // over the rows that are left and lands on Health.
        rng.Script.Ints(0).Ints(0);
        Assert.Equal([StatType.Damage, StatType.Health], table.GetTwoRandomStats().Select(d => d.statType));
        Assert.True(rng.Script.AllSpent);
    }

    [Fact]
    public void A_table_of_one_row_offers_no_upgrade()
    {
        // The capture starts before the scene is built, so the warning is caught whether it comes
        // while building or on opening.
        using var log = new LogCapture();
        using var scene = new StatsPageScene(gold: 1000, table: StatsPageScene.Table(1));
        scene.Page._OpenFullStatsPanel();
        Assert.True(log.Contains("[FullStatsPanel] The stat table has fewer than two rows", LogLevel.Warning));
        Assert.False(scene.Page.upgradeButton!.Interactable);
        // There is gold enough for the price, so the unchanged wallet shows that the missing
        // second row is what stops the sale, even without the button.
        scene.Page.TryOpenUpgradePanel();
        Assert.Equal(1000, scene.Wallet.gold);
    }

    [Fact]
    public void The_in_level_overlay_pauses_the_game_while_it_is_open()
    {
        using var scene = new StatsPageScene(withPauses: true);
        Assert.False(scene.Overlay.panel!.ActiveSelf);
        Assert.Equal(9, scene.Overlay.Rows.Count);
        scene.Overlay._OpenStatsPanel();
        Assert.True(scene.Overlay.panel.ActiveInHierarchy);
        Assert.Equal(0f, Brakmoor.Platform.Timing.Time.TimeScale);
        Assert.Equal("50", scene.Overlay.Rows[4].statValueText!.Text);

        scene.host.Step();
        scene.Tap(scene.Overlay.closeButton!);
        Assert.False(scene.Overlay.panel.ActiveSelf);
        Assert.Equal(1f, Brakmoor.Platform.Timing.Time.TimeScale);

        // Hiding the overlay without its close button must release the pause too, or the game
        // would stay frozen with nothing on screen to resume it.
        scene.Overlay._OpenStatsPanel();
        scene.Overlay.GameObject.SetActive(false);
        Assert.Equal(1f, Brakmoor.Platform.Timing.Time.TimeScale);
    }

    // The overlay's rows are copies of the row template; each copy keeps the template's room for its value.
    [Fact]
    public void The_overlays_rows_follow_a_stat_grown_longer_in_play_without_allocating()
    {
        using var scene = new StatsPageScene();
        var rows = scene.Overlay.Rows;
        // One change is announced and shown before measuring, so that the cost of a first refresh
        // stays out of the count.
        scene.stats.AddToBaseStat(StatType.Luck, 1f);
        scene.stats.GetFinalStat(StatType.Luck);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Takes Damage from 10 to 100000, from two characters to the seven of \"100.00K\", so a
        // label with room only for its first value would have to grow.
        scene.stats.AddToBaseStat(StatType.Damage, 99990f);
        scene.stats.GetFinalStat(StatType.Damage);
        scene.host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("100.00K", rows[0].statValueText!.Text);
    }

    [Fact]
    public void A_page_first_shown_in_play_follows_the_stats_without_allocating_and_stops_once_destroyed()
    {
        using var scene = new StatsPageScene(pageHidden: true);
        // As the boot does: the labels built empty get their room with the scene.
        Label.PrepareAll(scene.Page.GameObject);
        scene.host.Step(2);

        // The measured stretch is the first activation of the page and the frame after it, in
        // which it starts and begins to follow the stats.
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Page.GameObject.SetActive(true);
        scene.host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Kept in a local because the page is destroyed below, while its row is still read
        // afterwards.
        var row = scene.Page.StatsUIs[0];
        scene.stats.AddToBaseStat(StatType.Damage, 5f);
        scene.stats.GetFinalStat(StatType.Damage);
        Assert.Equal("15", row.statValueText!.Text);
        Brakmoor.Platform.Objects.EngineObject.Destroy(scene.Page);
        scene.host.Step();
        scene.stats.AddToBaseStat(StatType.Damage, 5f);
        scene.stats.GetFinalStat(StatType.Damage);
        // Damage is now 20, but the row keeps 15: a destroyed page must have left the stats'
        // event.
        Assert.Equal("15", row.statValueText!.Text);
    }
}
