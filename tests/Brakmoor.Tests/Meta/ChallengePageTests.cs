/*
 * Drives the challenge page (PVPUIManager) through a ChallengeScene, checking how daily tries are
 * counted, stored and shown. Each test sets up a store where the starting tries matter, presses
 * buttons, advances game time and then compares the page's fields with what the store holds. The
 * order of events under test is press, search, opponent found, gear laid out, then Fight; the
 * waits in the tests are chosen to land between those moments. Time moves only when a test steps
 * the host.
 */
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Run;

namespace Brakmoor.Tests.Meta;

public sealed class ChallengePageTests
{
    /// <summary>
    /// Must name the same day as ChallengeScene.Noon, to which the scene's clock is set; otherwise
    /// the rows that expect stored tries to survive would see a reset.
    /// </summary>
    private const string Today = "2026-03-01";

    /// <summary>
    /// Only a stored date equal to today keeps the stored tries, so 2 stays 2 and 0 stays 0. A
    /// missing, past, future or unreadable date gives four, whatever count was stored with it.
    /// </summary>
    [Theory]
    [InlineData(null, 2, 4)]
    [InlineData("2026-02-28", 0, 4)]
    [InlineData(Today, 2, 2)]
    [InlineData(Today, 0, 0)]
    [InlineData("2026-03-02", 0, 4)]
    [InlineData("not a date", 1, 4)]
    public void The_tries_reset_to_four_on_any_other_day_than_today_and_the_badge_knows_it_before_the_page(string? storedDate, int storedTries, int tries)
    {
        var store = new MemoryKeyValueStore();
        if (storedDate is not null) store.SetString(PVPUIManager.PREFS_LAST_RESET_DATE_KEY, storedDate);
        store.SetInt(PVPUIManager.PREFS_TRIES_KEY, storedTries);
        bool before = false;
        using var log = new LogCapture();
        // The callback runs once the store and clock are in place but before any object is built,
        // so the static question is answered from storage alone, with no page to help.
        using var s = new ChallengeScene(store, pageShown: false, before: _ =>
        {
            before = PVPUIManager.StoredTriesLeft();
            // Asking writes nothing.
            Assert.Equal(storedDate ?? "", StoredSettings.GetString(PVPUIManager.PREFS_LAST_RESET_DATE_KEY, ""));
        });
        Assert.Equal(tries > 0, before);
        Assert.False(s.Page.isInitialized);
        // The hidden page has not initialised yet, so this answer too has to allow for the coming
        // reset instead of reading a count already loaded.
        Assert.Equal(tries > 0, s.Page.HasTriesLeft());

        // Showing the page and stepping a frame initialises it, and with that the reset is written
        // to the store.
        s.parts.PageRoot.GameObject.SetActive(true);
        s.host.Step();

        Assert.Equal(tries, s.Page.currentTries);
        Assert.Equal(tries, store.GetInt(PVPUIManager.PREFS_TRIES_KEY));
        Assert.Equal(Today, store.GetString(PVPUIManager.PREFS_LAST_RESET_DATE_KEY));
        // The reset is logged only when it happens: a page opened with today's date already stored
        // must stay silent.
        Assert.Equal(storedDate != Today, log.Contains("[PVPUIManager] Daily reset performed. Tries reset to 4", LogLevel.Info));
        Assert.Equal(PVPUIManager.TriesText(tries), s.Page.triesAmountText!.Text);
    }

    /// <summary>
    /// Zero has a colour of its own, and a count below zero is shown as zero, so -1 gives the same
    /// text as 0.
    /// </summary>
    [Theory]
    [InlineData(0, "<color=#FF5847>0</color> tries left today")]
    [InlineData(-1, "<color=#FF5847>0</color> tries left today")]
    [InlineData(3, "<color=#F1BF37>3</color> tries left today")]
    public void The_tries_label_colours_its_count(int tries, string text) => Assert.Equal(text, PVPUIManager.TriesText(tries));

    [Fact]
    public void A_search_spends_its_try_at_once_flickers_ten_handles_and_lays_out_the_gear_before_fight_and_skip()
    {
        using var s = new ChallengeScene();
        var page = s.Page;
        // Short frames let each flickered name be seen on a frame of its own and keep the measured
        // times within a few hundredths of a second.
        s.host.FrameSeconds = 0.01f;
        Assert.True(s.Shown(page.findOpponentButton!.GameObject));
        Assert.False(s.Shown(page.skipButton!.GameObject));
        var names = new List<string>();
        float foundAt = -1f;
        // Adds a name only when it differs from the last one noted, so a name that stays for many
        // frames counts once. The time of finding is taken on the first look after the search has
        // ended.
        void Note()
        {
            string now = page.opponentNameText!.Text;
            if (names.Count == 0 || names[^1] != now) names.Add(now);
            if (foundAt < 0f && !page.isSearching) foundAt = Time.Seconds;
        }

        float pressedAt = Time.Seconds;
        s.Press(page.findOpponentButton);
        Note();
        // The try is taken from page and store at the press, not when the opponent is found, so
        // closing the game mid-search does not bring it back.
        Assert.Equal(3, page.currentTries);
        Assert.Equal(3, s.store.GetInt(PVPUIManager.PREFS_TRIES_KEY));
        Assert.True(page.isSearching);
        Assert.True(s.Shown(page.searchText));
        Assert.False(s.Shown(page.findOpponentButton.GameObject));
        // 125 frames of 0.01 s make 1.25 s, enough to pass the end of the one-second search but
        // not the gear's arrival.
        for (int frame = 0; frame < 125; frame++)
        {
            s.host.AdvanceGameSeconds(0.01f);
            Note();
        }

        // Found at one second; ten handles flicker before the opponent's own.
        Assert.InRange(foundAt - pressedAt, 1f, 1.05f);
        Assert.Equal(PVPUIManager.FlickerNames + 1, names.Count);
        Assert.Equal(s.parts.Pvp.currentSelectedOpponentName, names[^1]);
        Assert.True(s.Shown(page.skipButton.GameObject));
        Assert.True(s.Shown(page.loadingText));
        Assert.False(s.Shown(page.foundStateHolder));
        // The gear comes in over 8 × 0.1 s and Fight shows 0.5 s after it: 2.3 s after the press (each wait ends on a frame).
        s.host.AdvanceGameSeconds(2.2f - (Time.Seconds - pressedAt));
        Assert.False(s.Shown(page.foundStateHolder));
        s.host.AdvanceGameSeconds(0.3f);
        Assert.True(s.Shown(page.foundStateHolder));
        Assert.False(s.Shown(page.loadingText));
        Assert.True(s.Shown(page.opponentLevelIcon));
    }

    [Fact]
    public void Leaving_the_page_mid_search_gives_the_try_back_but_after_the_opponent_shows_it_stays_spent()
    {
        using var s = new ChallengeScene();
        var page = s.Page;
        s.Press(page.findOpponentButton);
        // Half a second is inside the one-second search, so hiding the page cancels it and the
        // count goes from 3 back to 4.
        s.host.AdvanceGameSeconds(0.5f);
        s.parts.PageRoot.GameObject.SetActive(false);
        Assert.Equal(4, page.currentTries);
        Assert.Equal(4, s.store.GetInt(PVPUIManager.PREFS_TRIES_KEY));
        Assert.False(page.isSearching);

        s.parts.PageRoot.GameObject.SetActive(true);
        s.host.Step();
        Assert.True(s.Shown(page.findOpponentButton!.GameObject));
        Assert.Equal(PVPUIManager.UNKNOWN_OPPONENT_NAME, page.opponentNameText!.Text);
        s.Press(page.findOpponentButton);
        // At 1.1 s the opponent has been found, so leaving now refunds nothing and the store keeps
        // 3.
        s.host.AdvanceGameSeconds(1.1f);
        s.parts.PageRoot.GameObject.SetActive(false);
        Assert.Equal(3, s.store.GetInt(PVPUIManager.PREFS_TRIES_KEY));
    }

    [Fact]
    public void The_last_try_locks_the_find_button_a_skip_then_leaves_it_away_and_an_ad_search_spends_nothing()
    {
        var store = new MemoryKeyValueStore();
        // The date has to be stored with the count, or the page would reset the single try to four
        // when it opens.
        store.SetString(PVPUIManager.PREFS_LAST_RESET_DATE_KEY, Today);
        store.SetInt(PVPUIManager.PREFS_TRIES_KEY, 1);
        using var log = new LogCapture();
        using var s = new ChallengeScene(store);
        var page = s.Page;
        s.Press(page.findOpponentButton);
        Assert.Equal(PVPUIManager.TRIES_TEXT_ZERO, page.triesAmountText!.Text);
        Assert.False(page.findOpponentButton!.Interactable);
        // Either state will do here, since a running search hides the button anyway; what matters
        // is that it cannot be pressed.
        Assert.True(s.Shown(page.lockedImage) || !s.Shown(page.findOpponentButton.GameObject));
        s.host.AdvanceGameSeconds(2.5f);
        // Without rewarded ads open the ad button stays away.
        Assert.False(s.Shown(page.rvButtonHolder));

        s.Press(page.skipButton);
        Assert.False(s.Shown(page.findOpponentButton.GameObject));
        Assert.True(s.Shown(page.findStateHolder));
        string before = s.parts.Pvp.currentSelectedOpponentName;

        // The ad's result is handed straight to the page. A reward starts a search with no tries
        // left, and the count has to stay at 0 instead of falling to -1.
        page.OnRVAdResult(true);
        Assert.True(page.isSearching);
        Assert.Equal(0, page.currentTries);
        Assert.True(log.Contains("[PVPUIManager] RV rewarded - starting opponent search", LogLevel.Info));
        s.host.AdvanceGameSeconds(1.1f);
        Assert.Equal(0, s.store.GetInt(PVPUIManager.PREFS_TRIES_KEY));
        Assert.True(s.Shown(page.skipButton!.GameObject));
        page.OnRVAdResult(false);
        Assert.False(page.isSearching);
        Assert.NotNull(before);
    }

    [Fact]
    public void A_skip_with_tries_left_returns_to_the_find_button_and_the_unknown_opponent()
    {
        using var s = new ChallengeScene();
        var page = s.Page;
        s.Press(page.findOpponentButton);
        // 2.5 s is past the 2.3 s at which Fight appears, so the skip has a complete opponent and
        // gear to clear away.
        s.host.AdvanceGameSeconds(2.5f);
        s.Press(page.skipButton);
        Assert.True(s.Shown(page.findOpponentButton!.GameObject));
        Assert.False(s.Shown(page.skipButton!.GameObject));
        Assert.False(s.Shown(page.foundStateHolder));
        Assert.Equal(PVPUIManager.UNKNOWN_OPPONENT_NAME, page.opponentNameText!.Text);
        Assert.Same(page.opponentUnknownSprite, page.opponentFinalImage!.Sprite);
        Assert.All(page.inventorySlots, w => Assert.Null(w!.CurrentItemEntity));
        // A skip gives no refund: four tries less the one search leaves three.
        Assert.Equal(3, page.currentTries);
    }

    [Fact]
    public void A_challenge_without_its_level_data_or_without_a_level_controller_logs_and_leaves_the_button_usable()
    {
        using var s = new ChallengeScene();
        var page = s.Page;
        s.host.ExpectErrors("[PVPUIManager] PVP Level Data not assigned!", "[PVPUIManager] LevelController not found in scene!");
        using var log = new LogCapture();
        s.Press(page.findOpponentButton);
        s.host.AdvanceGameSeconds(2.5f);

        // The scene has no level data, so the press stops at the first check, and page and button
        // must stay as they were for another attempt.
        s.Press(page.challengeButton);
        Assert.True(log.Contains("[PVPUIManager] PVP Level Data not assigned!", LogLevel.Error));
        Assert.True(page.challengeButton!.Interactable);
        Assert.True(s.Shown(page.GameObject));

        // With level data in place the same button gets past the first check and reaches the
        // search for a level controller, which this scene lacks.
        page.pvpLevelData = new ChallengeLevels { levels = { new LevelData { levelName = "The Pit" } } };
        s.Press(page.challengeButton);
        Assert.True(log.Contains("[PVPUIManager] LevelController not found in scene!", LogLevel.Error));
        Assert.True(page.challengeButton.Interactable);
        Assert.True(s.Shown(page.GameObject));
    }
}
