/*
 * Checks when features open as levels are won, where that is stored, and how buttons and lock
 * overlays show it. All tests but one start a ServicesScene at a level index and read the gates
 * from its services. Winning a level through chapters.LevelUp leads to a gate check, which stores
 * the flag of a newly opened feature, logs it and refreshes the menu. Objects that must exist at
 * the first check are added in the scene's extra callback. The remaining test builds the scene
 * without a chapters manager, so that the stored flags decide.
 */
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.UI;

namespace Brakmoor.Tests.Core;

public sealed class FeatureGateTests
{
    /// <summary>
    /// Counts refreshes, so a test can tell a check that applied its result from one that found
    /// nothing new.
    /// </summary>
    private sealed class Menu : Component, IFeatureLockMenu
    {
        public int refreshes;
        public void UpdateFeatureLockedStates() => refreshes++;
    }

    // The gates by level index (levels won): village 5, the challenge page's tab 10, challenge fights 10, rewarded ads 3.
    [Theory]
    [InlineData(0, false, false, false, false)]
    [InlineData(2, false, false, false, false)]
    [InlineData(3, false, false, false, true)]
    [InlineData(4, false, false, false, true)]
    [InlineData(5, true, false, false, true)]
    [InlineData(9, true, false, false, true)]
    [InlineData(10, true, true, true, true)]
    [InlineData(40, true, true, true, true)]
    public void Each_gate_opens_when_the_level_index_reaches_its_level(int level, bool village, bool leaderboard, bool challenges, bool rvAds)
    {
        using var scene = new ServicesScene(levelIndex: level);
        var gates = scene.services.Gates;
        Assert.Equal(village, gates.IsVillageTabUnlocked());
        Assert.Equal(leaderboard, gates.IsLeaderboardTabUnlocked());
        Assert.Equal(challenges, gates.IsChallengesTabUnlocked());
        Assert.Equal(rvAds, gates.IsRVAdsUnlocked());
        // The features manager must give the same answer as the gate, since the ad buttons are
        // shown by its word.
        Assert.Equal(rvAds, scene.services.Features.AreRVButtonsAvailable());
        // The stored flag has to agree with the live answer, with 0 for a closed gate, because the
        // flags are what is read when no chapters manager is present.
        Assert.Equal(village ? 1 : 0, StoredSettings.GetInt(FeaturesActivationManager.VillageKey));
        Assert.Equal(leaderboard ? 1 : 0, StoredSettings.GetInt(FeaturesActivationManager.LeaderboardKey));
        Assert.Equal(challenges ? 1 : 0, StoredSettings.GetInt(FeaturesActivationManager.ChallengesKey));
        Assert.Equal(rvAds ? 1 : 0, StoredSettings.GetInt(FeaturesActivationManager.RVAdsKey));
    }

    [Fact]
    public void Debug_levels_replace_the_authored_ones()
    {
        using var scene = new ServicesScene(levelIndex: 1);
        var gates = scene.services.Gates;
        // The switch is thrown after the scene has started and no level is won afterwards, so the
        // gates must work out their answer from the present levels on each call. At index 1 the
        // village (1) is open and the leaderboard (2) is not.
        gates.isDebugRequiredLevels = true;
        gates.debugVillageTabRequiredLevel = 1;
        gates.debugLeaderboardTabRequiredLevel = 2;
        Assert.True(gates.IsVillageTabUnlocked());
        Assert.False(gates.IsLeaderboardTabUnlocked());
        Assert.True(gates.IsChallengesTabUnlocked()); // debug level 0
        Assert.Equal(2, gates.GetLeaderboardTabRequiredLevel());
    }

    [Fact]
    public void A_won_level_opens_the_village_once_logs_it_stores_it_at_once_and_refreshes_the_menu()
    {
        // Declared before the scene and so disposed after it; the settings file's folder is still
        // there while the scene shuts down.
        using var folder = new Brakmoor.Tests.Platform.TempFolder();
        using var log = new LogCapture();
        Menu menu = null!;
        // The menu is attached in the callback, during the scene's construction, because the first
        // check already refreshes it; attached later, it would miss that refresh and the counts
        // below would be one lower.
        using var scene = new ServicesScene(FileKeyValueStore.InFolder(folder.Path), levelIndex: 4,
            extra: s => s.services.Gates.menuNavigatorUI = menu = new GameObject("Menu").AddComponent<Menu>());
        Assert.Equal(1, menu.refreshes); // the first check always applies
        Assert.False(scene.services.Gates.IsVillageTabUnlocked());

        // Moves the index from 4 to 5, the village's level, and the gate check follows without a
        // call from the test.
        scene.chapters.LevelUp();
        Assert.True(scene.services.Gates.IsVillageTabUnlocked());
        Assert.True(log.Contains("[FeaturesActivationManager] Village Tab unlocked at level 5!", LogLevel.Info));
        Assert.Equal(2, menu.refreshes);
        // On disk already, without waiting for another save.
        Assert.Equal(1, FileKeyValueStore.InFolder(folder.Path).GetInt(FeaturesActivationManager.VillageKey));

        // Runs the check again with the index still at 5. The stored flag marks the village as
        // open already, so there is no second log line.
        scene.services.Gates.OnLevelComplete();
        Assert.Equal(1, log.Count("Village Tab unlocked"));
        Assert.Equal(2, menu.refreshes); // nothing new opened: nothing applied
    }

    [Fact]
    public void A_gate_stored_as_open_is_not_announced_again()
    {
        var store = new MemoryKeyValueStore();
        // Index 3 does reach the gate for rewarded ads, so without this flag the start-up check
        // would log an unlock.
        store.SetInt(FeaturesActivationManager.RVAdsKey, 1);
        using var log = new LogCapture();
        using var scene = new ServicesScene(store, levelIndex: 3);
        Assert.False(log.Contains("RV Ads unlocked"));
        Assert.True(scene.services.Gates.IsRVAdsUnlocked());
    }

    [Fact]
    public void Without_a_chapters_manager_the_stored_flags_decide_and_the_check_warns()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var store = new MemoryKeyValueStore();
        store.SetInt(FeaturesActivationManager.VillageKey, 1);
        // The store must be in use before the managers are built, as their first check runs on the
        // step below and reads the flags from it.
        StoredSettings.Use(store);
        host.Build(() => ServicesSceneBuilder.Build(chapters: null));
        host.Step();
        var gates = FeaturesActivationManager.instance!;
        Assert.True(gates.IsVillageTabUnlocked());
        Assert.False(gates.IsRVAdsUnlocked());
        Assert.True(log.Contains("[FeaturesActivationManager] ChaptersManager is not assigned!", LogLevel.Warning));
        // The ads flag was never stored, which counts as closed, and the buttons follow the gate.
        Assert.False(FeaturesManager.instance!.AreRVButtonsAvailable());
    }

    /// <summary>
    /// The switch comes first and the gate second. Switched on at index 9, the button is visible
    /// but locked and names level 10; at index 10 the lock and the label go and it can be pressed.
    /// </summary>
    [Theory]
    [InlineData(true, 9, true, true, false, "lv. 10")]
    [InlineData(true, 10, true, false, true, null)]
    [InlineData(false, 10, false, false, false, null)] // switched off: hidden whatever the level
    public void The_challenge_button_follows_its_switch_and_gate(bool pvpOn, int level, bool shown, bool locked, bool interactable, string? label)
    {
        GameObject button = null!, lockOverlay = null!;
        Label text = null!;
        // The locals are filled while the constructor runs, so they can be used as soon as the
        // scene exists.
        using var scene = new ServicesScene(levelIndex: level, extra: s =>
        {
            var f = s.services.Features;
            f.pvpBattlesEnabled = pvpOn;
            f.challengesButton = button = new GameObject("Challenge");
            f.challengesButtonComponent = button.AddComponent<Button>();
            f.challengeButtonLocked = lockOverlay = new GameObject("Lock");
            text = new GameObject("Level").AddComponent<Label>();
            f.challengeButtonLockedLevelText = text;
        });
        Assert.Equal(shown, button.ActiveSelf);
        // A hidden button has no lock state worth checking, so the remaining columns of that row
        // are not read.
        if (!shown) return;
        Assert.Equal(locked, lockOverlay.ActiveSelf);
        Assert.Equal(interactable, scene.services.Features.challengesButtonComponent!.Interactable);
        Assert.Equal(label is not null, text.GameObject.ActiveSelf);
        if (label is not null) Assert.Equal(label, text.Text);
    }

    [Fact]
    public void Rewarded_ad_buttons_appear_with_their_gate_and_switch()
    {
        GameObject ad = null!;
        using var scene = new ServicesScene(levelIndex: 2, extra: s => s.services.Features.rvButtons.Add(ad = new GameObject("Ad")));
        Assert.False(ad.ActiveSelf);
        scene.chapters.LevelUp();
        Assert.True(ad.ActiveSelf);
        // The gate stays open at index 3; the switch alone is enough to hide the button.
        scene.services.Features.SetRVAdsEnabled(false);
        Assert.False(ad.ActiveSelf);
    }

    [Fact]
    public void A_lock_overlay_starts_locked_shows_its_level_and_applies_only_changes()
    {
        using var scene = new ServicesScene();
        var overlay = new GameObject("Village Lock").AddComponent<FeatureToggleLockUI>();
        overlay.toggle = new GameObject("Toggle").AddComponent<Toggle>();
        overlay.iconHolder = new GameObject("Icon");
        overlay.iconLocked = new GameObject("Padlock");
        overlay.requiredLevelText = new GameObject("Level").AddComponent<Label>();
        overlay.featureType = FeatureType.Village;
        // The overlay's fields are filled before this step, since its first state is applied to
        // them here.
        scene.host.Step();
        Assert.True(overlay.IsLocked());
        Assert.False(overlay.toggle.Interactable);
        Assert.True(overlay.iconLocked.ActiveSelf);
        Assert.False(overlay.iconHolder.ActiveSelf);
        Assert.Equal("lv. 5", overlay.requiredLevelText.Text);

        // Hidden by hand as a probe: if the locked state were applied a second time, the padlock
        // would show again.
        overlay.iconLocked.SetActive(false);
        overlay.SetLocked(true); // unchanged: nothing applied
        Assert.False(overlay.iconLocked.ActiveSelf);

        // A real change does go through, and the level label is hidden together with the lock.
        overlay.SetLocked(false);
        Assert.True(overlay.toggle.Interactable);
        Assert.True(overlay.iconHolder.ActiveSelf);
        Assert.False(overlay.requiredLevelText.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_required_level_of_0_gives_no_level_label()
    {
        using var scene = new ServicesScene();
        // Changes the village alone, so the leaderboard's "lv. 10" shows that the levels are read
        // per feature. Without gates there is no level to name, and the result is null again.
        scene.services.Gates.villageTabCondition.requiredLevel = 0;
        Assert.Null(FeaturesManager.LevelText(scene.services.Gates, FeatureType.Village));
        Assert.Equal("lv. 10", FeaturesManager.LevelText(scene.services.Gates, FeatureType.Leaderboard));
        Assert.Null(FeaturesManager.LevelText(null, FeatureType.Leaderboard));
    }
}
