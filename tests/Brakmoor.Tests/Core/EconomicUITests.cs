/*
 * Follows a wallet change through to the text, pulse and coin flight of the currency display. The
 * nested Hud fixture builds wallet, display and an optional village, then runs past the start-up
 * announcement so that a test begins with settled numbers. A gain with particles waits 1.5 s
 * before it pulses and counts for 1 s, while a spend or a gain without particles counts at once.
 * The wait runs on real time but the count and the flight on game time, so the choice between
 * AdvanceRealSeconds and AdvanceGameSeconds matters once time is paused.
 */
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Tests.Core;

public class EconomicUITests
{
    private sealed class Hud : IDisposable
    {
        public readonly HeadlessHost host = new();
        public Economic wallet = null!;
        public EconomicUI ui = null!;
        public VillageStandIn? village;

        /// <summary>
        /// Gold and settlers are written to the fields, not added, so no change event is raised for
        /// them. A null capacity leaves the village out.
        /// </summary>
        public Hud(int gold = 100, int settlers = 0, int? capacity = 10)
        {
            host.Build(() =>
            {
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<Canvas>();
                canvas.AddComponent<CanvasScaler>();
                if (capacity is int c)
                {
                    village = new GameObject("Village").AddComponent<VillageStandIn>();
                    village.capacity = c;
                }
                wallet = new GameObject(nameof(Economic)).AddComponent<Economic>();
                wallet.gold = gold;
                wallet.settlers = settlers;
                ui = CurrencyHudBuilder.Build(canvas.Transform);
            });
            // The wallet's start-up announcement and its count of no change.
            host.AdvanceGameSeconds(1.1f);
        }

        public string Gold => ui.goldText!.Text;
        public string Settlers => ui.settlersText!.Text;
        public bool CoinsFlying => ui.coinFXHolder!.ActiveSelf;
        public string GoldPulse => ui.goldAnimator!.CurrentStateName;

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void A_gain_flies_coins_then_pulses_and_counts_up_over_a_second()
    {
        using var hud = new Hud(gold: 100);
        Assert.Equal("100", hud.Gold);
        hud.wallet.AddGold(150);
        hud.host.Step();
        Assert.True(hud.CoinsFlying);
        Assert.True(hud.ui.coinParticles!.IsPlaying);
        hud.host.AdvanceRealSeconds(1.4f);
        Assert.Equal("100", hud.Gold);
        Assert.Equal("Rest", hud.GoldPulse);
        // 1.4 + 0.12 s passes the 1.5 s wait.
        hud.host.AdvanceRealSeconds(0.12f);
        Assert.Equal("Pulse", hud.GoldPulse);
        hud.host.AdvanceGameSeconds(0.5f);   // 2.0 s: half-way, and the coin flight ends
        // Half-way from 100 to 250 is 175, with some room for whole frames.
        Assert.InRange(hud.ui.displayedGold, 165, 185);
        Assert.False(hud.CoinsFlying);
        hud.host.AdvanceGameSeconds(0.55f);
        Assert.Equal("250", hud.Gold);
        Assert.Equal(250, hud.ui.displayedGold);
        Assert.False(hud.ui.IsCountingGold);
    }

    // Once warm, a count (an adding one with its flight, or a spend) starts without allocating and shows the same
    // numbers on the same frames as the first one did.
    [Theory]
    [InlineData(true, 150)]
    [InlineData(true, -40)]
    [InlineData(false, 3)]
    [InlineData(false, -2)]
    public void A_count_started_again_makes_nothing_and_steps_as_the_first(bool gold, int change)
    {
        using var hud = new Hud(gold: 100, settlers: 4);
        // Made before the measured stretch, so its own allocation is not counted.
        var args = new CurrencyChangedEventArgs();
        // Runs one count and returns the text shown on 200 frames. The wallet field is set
        // directly, so no event starts a count and the display's handler is called just by this
        // test.
        List<string> Count(out long made)
        {
            var shown = new List<string>(256);
            if (gold) hud.wallet.gold += change;
            else hud.wallet.settlers += change;
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (gold) hud.ui.UpdateGoldUI(args);
            else hud.ui.UpdateSettlersUI(args);
            // Measures only the call that starts the count; the frames after it build new strings.
            made = GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < 200; i++)
            {
                hud.host.Step();
                shown.Add(gold ? hud.Gold : hud.Settlers);
            }
            // Back where it started, counted down (or up) in full before the next.
            if (gold) hud.wallet.gold -= change;
            else hud.wallet.settlers -= change;
            if (gold) hud.ui.UpdateGoldUI(args);
            else hud.ui.UpdateSettlersUI(args);
            // Outlasts the 1.5 s wait and the 1 s count, so the next run starts from the same
            // settled numbers.
            hud.host.AdvanceRealSeconds(3f);
            return shown;
        }
        var first = Count(out _);
        // A second run to warm up; the third is measured and compared with the first.
        Count(out _);
        var warm = Count(out long made);

        Assert.Equal(0, made);
        Assert.Equal(first, warm);
        // A display that never moved would give equal lists too.
        Assert.NotEqual(first[0], first[^1]);
        Assert.Equal(gold ? (100 + change).ToString() : $"{4 + change} / 10", first[^1]);
    }

    [Fact]
    public void A_spend_during_a_flight_stops_it_and_counts_down_from_the_shown_value_without_a_pulse()
    {
        using var hud = new Hud(gold: 100);
        hud.wallet.AddGold(150);
        hud.host.AdvanceRealSeconds(0.5f);
        Assert.True(hud.CoinsFlying);
        hud.wallet.TakeGold(200);   // 250 -> 50, below the 100 on show
        // No frame has passed since the take, so the flight must stop within that call.
        Assert.False(hud.CoinsFlying);
        Assert.False(hud.ui.coinParticles!.IsPlaying);
        hud.host.Step();
        Assert.InRange(hud.ui.displayedGold, 95, 99);
        hud.host.AdvanceGameSeconds(0.5f);
        // Half-way from 100 down to 50 is 75.
        Assert.InRange(hud.ui.displayedGold, 70, 80);
        hud.host.AdvanceGameSeconds(0.55f);
        Assert.Equal("50", hud.Gold);
        Assert.Equal("Rest", hud.GoldPulse);
    }

    [Fact]
    public void A_gain_without_particles_pulses_at_once()
    {
        using var hud = new Hud(gold: 0);
        hud.wallet.AddGold(4, skipParticles: true);
        hud.host.Step();
        Assert.False(hud.CoinsFlying);
        Assert.Equal("Pulse", hud.GoldPulse);
        hud.host.AdvanceGameSeconds(0.5f);
        // Half-way from 0 to 4.
        Assert.Equal("2", hud.Gold);
    }

    [Fact]
    public void While_paused_the_lead_passes_but_the_count_waits()
    {
        using var hud = new Hud(gold: 100);
        Time.TimeScale = 0f;
        hud.wallet.AddGold(100);
        // Twice the 1.5 s wait in real time, with no game time passing: the pulse comes, the
        // number and the coins stand still.
        hud.host.AdvanceRealSeconds(3f);
        Assert.Equal("Pulse", hud.GoldPulse);
        Assert.Equal("100", hud.Gold);
        Assert.True(hud.CoinsFlying);
        Time.TimeScale = 1f;
        hud.host.AdvanceGameSeconds(1.05f);
        Assert.Equal("200", hud.Gold);
        // The 2 s flight runs on game time too.
        Assert.True(hud.CoinsFlying);
        hud.host.AdvanceGameSeconds(1f);
        Assert.False(hud.CoinsFlying);
    }

    [Fact]
    public void A_hidden_hud_shows_a_change_at_once()
    {
        using var hud = new Hud(gold: 100);
        hud.ui.GameObject.SetActive(false);
        hud.wallet.AddGold(400);
        // No step is run here, so the text must change within AddGold.
        Assert.Equal("500", hud.Gold);
        Assert.False(hud.CoinsFlying);
    }

    [Fact]
    public void Disabling_the_hud_mid_count_leaves_the_wallet_value_on_show()
    {
        using var hud = new Hud(gold: 100);
        hud.wallet.AddGold(50, skipParticles: true);
        hud.host.AdvanceGameSeconds(0.3f);
        // The count is near 115 at this point; switching off jumps to the wallet's 150.
        hud.ui.GameObject.SetActive(false);
        Assert.Equal("150", hud.Gold);
    }

    [Fact]
    public void Losing_focus_stops_the_flight_but_not_the_count()
    {
        using var hud = new Hud(gold: 0);
        hud.wallet.AddGold(10);
        hud.host.AdvanceRealSeconds(0.3f);
        Application.ReportFocus(false);
        hud.host.Step();
        Assert.False(hud.CoinsFlying);
        Assert.False(hud.ui.coinParticles!.IsPlaying);
        // 0.3 + 2.3 s covers the wait and the count, which go on without the coins.
        hud.host.AdvanceGameSeconds(2.3f);
        Assert.Equal("10", hud.Gold);
    }

    [Fact]
    public void Settlers_show_against_the_village_capacity_and_flash_when_it_is_full()
    {
        using var hud = new Hud(settlers: 7);
        Assert.Equal("7 / 10", hud.Settlers);
        hud.village!.ChangeCapacity(12);
        Assert.Equal("7 / 12", hud.Settlers);

        // 7 + 9 is 16 against 12: five fit, and the four left over set off the flash.
        hud.wallet.AddSettlers(9);
        hud.host.Step();
        Assert.True(hud.ui.settlersFXHolder!.ActiveSelf);
        Assert.Equal("Full", hud.ui.settlersNumberRed!.CurrentStateName);
        hud.host.AdvanceRealSeconds(2.6f);
        Assert.Equal("12 / 12", hud.Settlers);
        Assert.Equal("Pulse", hud.ui.settlersAnimator!.CurrentStateName);
    }

    [Fact]
    public void Without_a_village_settlers_show_alone()
    {
        using var hud = new Hud(settlers: 7, capacity: null);
        Assert.Equal("7", hud.Settlers);
    }
}
