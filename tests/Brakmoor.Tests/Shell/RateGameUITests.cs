/*
 * Boots the game on an in-memory store seeded with a level index, then drives the rate prompt
 * through level events, page changes and its button handlers. The card is offered from index five,
 * either at start or on a win, and appears about a second after the chapter page shows; a skip
 * leaves a single reminder for index twelve. What was shown is kept in the store, so booting again
 * on the same store plays the part of a restart. The prompt's links go through UrlOpener to the
 * link panel, which has a test of its own.
 */
using Brakmoor.Core;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Storage;
using Brakmoor.Run;
using Brakmoor.Shell;
using Brakmoor.Tests.Game;

namespace Brakmoor.Tests.Shell;

/// <summary>The rate prompt on the booted game: when it is offered, what its sides open, the reminder and what is kept.</summary>
public sealed class RateGameUITests
{
    /// <summary>
    /// Each flag is stored as 1 under its own key. A test that keeps the returned store can change
    /// it between boots and start another game on what the last one saved.
    /// </summary>
    private static MemoryKeyValueStore StoreAt(int levelIndex, params string[] flags)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(SaveLoad.CURRENT_LEVEL_KEY, levelIndex);
        foreach (var flag in flags) store.SetInt(flag, 1);
        return store;
    }

    private static bool PanelShows(BootedGame game) => game.scene.Rate!.panel!.ActiveSelf;

    /// <summary>
    /// Four and five lie on either side of the threshold. The checks at 0.9 s and 1.2 s bracket the
    /// one-second wait, and the shown key must stay absent when nothing is offered, so that the
    /// card can still come later.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(9, true)]
    public void A_start_from_level_index_five_offers_the_card_once_the_chapter_page_shows_a_second_later(int index, bool offered)
    {
        using var game = new BootedGame(store: StoreAt(index));
        var rate = game.scene.Rate!;
        game.host.Step();
        Assert.Equal(offered, rate.IsShowingOrPending);
        game.host.AdvanceGameSeconds(0.9f);
        Assert.False(PanelShows(game));
        game.host.AdvanceGameSeconds(0.3f);
        Assert.Equal(offered, PanelShows(game));
        Assert.Equal(offered, StoredSettings.HasKey(RateGameUI.RATE_PANEL_SHOWN_KEY));
    }

    [Fact]
    public void A_win_that_reaches_index_five_offers_it_but_a_building_s_ending_does_not_and_a_second_win_starts_no_second_wait()
    {
        using var game = new BootedGame(store: StoreAt(4));
        var rate = game.scene.Rate!;
        game.host.Step();
        // The event carries only whether the level was won, so the index that the prompt compares
        // is set on the chapters first.
        game.scene.Chapters!.currentLevelIndex = 5;
        LevelBus.RaiseLevelCompleted(false);
        // Two seconds is longer than the whole wait, so an offer that was merely late would be
        // noticed too.
        game.host.AdvanceGameSeconds(2f);
        Assert.False(rate.IsShowingOrPending);

        LevelBus.RaiseLevelCompleted(true);
        LevelBus.RaiseLevelCompleted(true);
        Assert.True(rate.IsShowingOrPending);
        game.host.AdvanceGameSeconds(1.2f);
        Assert.True(PanelShows(game));
        rate.OnRateSelected();
        // Had the second win started a wait of its own, the prompt would still count as pending
        // here.
        Assert.False(rate.IsShowingOrPending);
        Assert.Equal(RateGameUI.StorePage, game.scene.Links!.ShownLink);
        // Shown once for good: another win offers nothing.
        LevelBus.RaiseLevelCompleted(true);
        Assert.False(rate.IsShowingOrPending);
    }

    [Fact]
    public void A_skip_opens_the_escaped_feedback_mail_is_kept_and_brings_one_reminder_from_index_twelve_after_a_restart()
    {
        var store = StoreAt(6);
        using (var game = new BootedGame(store: store))
        {
            game.host.Step();
            game.host.AdvanceGameSeconds(1.2f);
            game.scene.Rate!.OnSkipSelected();
            // Spaces in the subject and body must arrive as %20 for the mail link to be valid.
            Assert.Equal("mailto:feedback@brakmoor.example?subject=Brakmoor%20Suggestions&body=Your%20game%20sucks%20but...", game.scene.Links!.ShownLink);
            Assert.True(game.scene.Links.IsOpen);
        }
        // The level moves on between the two boots; the first game is already disposed, and its
        // saved flags stay in the store.
        store.SetInt(SaveLoad.CURRENT_LEVEL_KEY, 12);
        using (var again = new BootedGame(store: store))
        {
            var rate = again.scene.Rate!;
            again.host.Step();
            Assert.True(rate.hasShownPermanently && rate.hasSkippedOnce);
            Assert.True(rate.isMonitoringReminderView && !rate.isMonitoringChapterView, "only the reminder waits");
            again.host.AdvanceGameSeconds(1.2f);
            Assert.True(rate.rateReminderGO!.ActiveSelf);
            Assert.True(StoredSettings.HasKey(RateGameUI.RATE_REMINDER_SHOWN_KEY));

            // Closing the reminder does not end the prompt: it leads to a confirm panel, and the
            // answer there finishes it.
            rate.OnRateReminderClose();
            Assert.True(rate.cmonUI!.ActiveSelf);
            Assert.True(rate.IsShowingOrPending, "the confirm panel still counts");
            rate.OnCmonNo();
            Assert.False(rate.IsShowingOrPending);
        }
        // Still at index twelve, but card and reminder have both been shown, so the third start
        // has nothing left to offer.
        using var third = new BootedGame(store: store);
        third.host.Step();
        Assert.False(third.scene.Rate!.IsShowingOrPending);
    }

    [Fact]
    public void The_link_panel_copies_the_link_and_opens_it_only_through_the_checked_opener()
    {
        // Index zero keeps the rate prompt out of this test.
        using var game = new BootedGame(store: StoreAt(0));
        game.host.Step();
        var opened = new RecordingUrlLauncher();
        var links = game.scene.Links!;
        // The recorder takes the place of the real launcher, so the test can read which addresses
        // would have been opened.
        links.opener = opened;
        string? clip = null;
        Brakmoor.Platform.Hosting.Clipboard.Use(() => clip, text => clip = text);

        // Open brings up the panel with the link; the launcher receives the address when OpenLink
        // is called, which also closes the panel.
        Assert.True(UrlOpener.Open(RateGameUI.StorePage));
        Assert.True(links.IsOpen);
        links.Copy();
        Assert.Equal(RateGameUI.StorePage, clip);
        Assert.Equal(LinkPanel.CopiedText, links.copyCaption!.Text);
        links.OpenLink();
        Assert.False(links.IsOpen);
        Assert.Equal([RateGameUI.StorePage], opened.Opened);

        // Escape closes the panel, as its Close does.
        Assert.True(UrlOpener.Open(RateGameUI.StorePage));
        Assert.True(Brakmoor.Platform.UI.BackButton.Press());
        Assert.False(links.IsOpen);

        game.host.ExpectErrors("not one of the game's links");
        // An address outside the game's own links is refused with an error and does not bring up
        // the panel.
        Assert.False(UrlOpener.Open("https://elsewhere.example/"));
        Assert.False(links.IsOpen);
    }

    [Fact]
    public void A_level_started_in_the_last_half_second_keeps_the_card_for_the_next_return_to_the_chapter_page()
    {
        using var game = new BootedGame(store: StoreAt(5));
        var rate = game.scene.Rate!;
        var chapterPage = rate.chapterView!;
        game.host.Step();
        // 0.7 s is past the first half of the one-second wait but before its end.
        game.host.AdvanceGameSeconds(0.7f);
        // The page goes (a level starts) before the card's last half second is out.
        chapterPage.SetActive(false);
        game.host.AdvanceGameSeconds(2f);
        Assert.False(PanelShows(game));
        Assert.True(rate.IsShowingOrPending);
        chapterPage.SetActive(true);
        // 0.6 s is enough after the return, although a full wait takes about a second: the first
        // half is already done, and only the last half second is waited again.
        game.host.AdvanceGameSeconds(0.6f);
        Assert.True(PanelShows(game));
    }
}
