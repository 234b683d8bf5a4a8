/*
 * Decides which level-gated features are open and passes the result to the menu and to
 * FeaturesManager. Awake loads the stored unlock flags, Start runs the first check, and
 * OnLevelComplete repeats it. A check compares the current level index with each gate, marks and
 * stores those newly reached, then refreshes the rewarded-ad buttons, the challenge button and the
 * menu locks. Questions about a gate are answered from the live level index while chapter progress
 * is present, and from the stored flag otherwise.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;

namespace Brakmoor.Core;

/// <summary>
/// The level gates: the village tab, the challenge page's menu tab, the challenge fights and the
/// rewarded ads open when the level index (levels won) reaches their level. An opening is logged
/// once, stored, and pushed to the menu and the switch-driven objects.
/// </summary>
public sealed class FeaturesActivationManager : Component
{
    public const string VillageKey = "FeatureUnlocked_Village";
    /// <summary>
    /// The stored strings don't follow the constants' names here and on the next line. Changing a
    /// string makes earlier unlocks read as 0, so the gate would be opened and logged again.
    /// </summary>
    public const string LeaderboardKey = "FeatureUnlocked_Challenges";
    public const string ChallengesKey = "FeatureUnlocked_PVP";
    public const string RVAdsKey = "FeatureUnlocked_RV";

    public static FeaturesActivationManager? instance;

    public FeaturesManager? featuresManager;
    public IChapterProgress? chaptersManager;
    public IFeatureLockMenu? menuNavigatorUI;

    public FeatureActivationCondition villageTabCondition = new("Village Tab", 5);
    /// <summary>Opens the challenge page's tab in the menu (stored under the "Challenges" key).</summary>
    public FeatureActivationCondition leaderboardTabCondition = new("Leaderboard Tab", 10);
    /// <summary>Opens the challenge fights on that page (stored under the "PVP" key).</summary>
    public FeatureActivationCondition challengesTabCondition = new("Challenges Tab", 10);
    public FeatureActivationCondition rvAdsCondition = new("RV Ads", 3);

    /// <summary>
    /// While true, the four levels below replace the conditions' own; one left at 0 opens its gate
    /// at level index 0.
    /// </summary>
    public bool isDebugRequiredLevels;
    public int debugVillageTabRequiredLevel;
    public int debugLeaderboardTabRequiredLevel;
    public int debugChallengesTabRequiredLevel;
    public int debugRVAdsRequiredLevel;

    public bool hasCheckedInitial;

    protected override void Awake()
    {
        if (!Singletons.Claim(ref instance, this, DuplicateInstance.DestroyObject)) return;
        if (!featuresManager) featuresManager = FeaturesManager.instance;
        menuNavigatorUI ??= FindObjectOfType<IFeatureLockMenu>(includeInactive: true);
        villageTabCondition.isUnlocked = StoredSettings.GetInt(VillageKey, 0) == 1;
        leaderboardTabCondition.isUnlocked = StoredSettings.GetInt(LeaderboardKey, 0) == 1;
        challengesTabCondition.isUnlocked = StoredSettings.GetInt(ChallengesKey, 0) == 1;
        rvAdsCondition.isUnlocked = StoredSettings.GetInt(RVAdsKey, 0) == 1;
    }

    protected override void Start()
    {
        CheckAndUpdateFeatures();
        // Set after the check, since the check reads it to know that the buttons and the menu
        // still need their first refresh.
        hasCheckedInitial = true;
    }

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
    }

    /// <summary>The level index went up: gates that reach it open.</summary>
    public void OnLevelComplete() => CheckAndUpdateFeatures();

    /// <summary>
    /// The live level outranks the stored flag: with a required level of 5, index 4 answers false
    /// even if the flag is set, and index 5 answers true.
    /// </summary>
    public bool IsFeatureUnlocked(FeatureActivationCondition condition) =>
        Seam.Live(chaptersManager) is { } chapters ? chapters.CurrentLevelIndex >= GetEffectiveRequiredLevel(condition) : condition.isUnlocked;

    public bool IsVillageTabUnlocked() => IsFeatureUnlocked(villageTabCondition);
    public bool IsLeaderboardTabUnlocked() => IsFeatureUnlocked(leaderboardTabCondition);
    public bool IsChallengesTabUnlocked() => IsFeatureUnlocked(challengesTabCondition);
    public bool IsRVAdsUnlocked() => IsFeatureUnlocked(rvAdsCondition);

    public int GetVillageTabRequiredLevel() => GetEffectiveRequiredLevel(villageTabCondition);
    public int GetLeaderboardTabRequiredLevel() => GetEffectiveRequiredLevel(leaderboardTabCondition);
    public int GetChallengesTabRequiredLevel() => GetEffectiveRequiredLevel(challengesTabCondition);
    public int GetRVAdsRequiredLevel() => GetEffectiveRequiredLevel(rvAdsCondition);

    /// <summary>The required level of a gate of the given kind.</summary>
    public int GetRequiredLevel(FeatureType type) => type switch
    {
        FeatureType.Village => GetVillageTabRequiredLevel(),
        FeatureType.Leaderboard => GetLeaderboardTabRequiredLevel(),
        _ => GetChallengesTabRequiredLevel(),
    };

    /// <summary>
    /// Gates are told apart by reference, not by name or level, so a condition object other than
    /// the four held here keeps its own level even in debug mode.
    /// </summary>
    public int GetEffectiveRequiredLevel(FeatureActivationCondition condition)
    {
        if (!isDebugRequiredLevels) return condition.requiredLevel;
        if (ReferenceEquals(condition, villageTabCondition)) return debugVillageTabRequiredLevel;
        if (ReferenceEquals(condition, leaderboardTabCondition)) return debugLeaderboardTabRequiredLevel;
        if (ReferenceEquals(condition, challengesTabCondition)) return debugChallengesTabRequiredLevel;
        if (ReferenceEquals(condition, rvAdsCondition)) return debugRVAdsRequiredLevel;
        return condition.requiredLevel;
    }

    /// <summary>
    /// Writes the store but leaves the condition's isUnlocked as it is; Awake reads the value back,
    /// and 1 alone counts as unlocked.
    /// </summary>
    public void SaveUnlockedState(string key, int value)
    {
        StoredSettings.SetInt(key, value);
        StoredSettings.Save();
    }

    /// <summary>Re-applies the menu's tab locks.</summary>
    public void NotifyUIUpdate()
    {
        var menu = menuNavigatorUI;
        // An interface reference has no Component truth test, so a menu that is a Component is
        // cast to have that test applied as well as the null check.
        if (menu is null || menu is Component c && !c) return;
        menu.UpdateFeatureLockedStates();
    }

    public void CheckAndUpdateFeatures()
    {
        if (Seam.Live(chaptersManager) is null)
        {
            Log.Warning("[FeaturesActivationManager] ChaptersManager is not assigned!");
            return;
        }
        if (!featuresManager)
        {
            Log.Warning("[FeaturesActivationManager] FeaturesManager is not assigned!");
            return;
        }
        int level = chaptersManager!.CurrentLevelIndex;
        bool opened = Open(villageTabCondition, VillageKey, level);
        // The non-short-circuiting |= keeps later gates evaluated after one has opened: with the
        // default levels, a fresh install checked at index 10 opens all four in one pass.
        opened |= Open(leaderboardTabCondition, LeaderboardKey, level);
        opened |= Open(challengesTabCondition, ChallengesKey, level);
        opened |= Open(rvAdsCondition, RVAdsKey, level);
        // Flushed at once: an opening is announced once per install, also across a crash.
        if (opened) StoredSettings.Save();
        // Past the first check, a level that opens nothing leaves the buttons and the menu
        // untouched.
        if (!opened && hasCheckedInitial) return;
        featuresManager!.UpdateRVButtonsState();
        featuresManager.UpdatePVPButtonsState();
        NotifyUIUpdate();
    }

    /// <summary>
    /// Returns true just on the change from locked to open, which is what keeps the log and the
    /// stored write to one per gate. The caller flushes the store.
    /// </summary>
    private bool Open(FeatureActivationCondition condition, string key, int level)
    {
        if (condition.isUnlocked || GetEffectiveRequiredLevel(condition) > level) return false;
        condition.isUnlocked = true;
        StoredSettings.SetInt(key, 1);
        Log.Info($"[FeaturesActivationManager] {condition.featureName} unlocked at level {level}!");
        return true;
    }
}
