/*
 * Holds the feature switches and applies them to the scene objects they control. Awake applies
 * every switch that has objects, and Start repeats the challenge button once its level text can be
 * read from the gates. Setters for switches with objects apply the change at once; the others just
 * store a value for callers to ask about. The rewarded-ad and challenge buttons also depend on the
 * level gates of FeaturesActivationManager, which calls back here when a gate opens.
 */
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>
/// The authored feature switches (all on unless the scene says otherwise) and the objects they show
/// or hide: the rewarded-ad buttons, the village and challenge tabs, the gear page's character and
/// the challenge button with its lock.
/// </summary>
public sealed class FeaturesManager : Component
{
    public const string LevelFormat = "lv. {0}";

    public static FeaturesManager? instance;

    public bool rvAdsEnabled = true;
    public bool usingBattleCards = true;
    public bool useDefenceCardInPVP = true;
    public bool pvpBattlesEnabled = true;
    public bool villageTabEnabled = true;
    public bool challengesTabEnabled = true;
    public bool dressLookEnabled = true;
    public bool tutorialEnabled = true;

    public List<GameObject> rvButtons = new();
    public GameObject? challengesButton;
    public GameObject? challengeButtonLocked;
    public Button? challengesButtonComponent;
    public Label? challengeButtonLockedLevelText;
    /// <summary>
    /// Null until Start fills it, and null afterwards if there is no level to show; the label stays
    /// hidden in both cases.
    /// </summary>
    public string? cachedChallengesLevelText;
    public List<GameObject> villageTabObjects = new();
    public List<GameObject> challengesTabObjects = new();
    public GameObject? charHolder;

    protected override void Awake()
    {
        if (!Singletons.Claim(ref instance, this, DuplicateInstance.DestroyObject)) return;
        UpdateRVButtonsState();
        UpdateVillageTabToggleState();
        UpdateChallengesTabToggleState();
        UpdateDressLookState();
        UpdatePVPButtonsState();
    }

    protected override void Start()
    {
        // Read in Start rather than Awake, because the gates' instance is claimed in their own
        // Awake, which may run after this one. The second refresh then puts the text on the label.
        cachedChallengesLevelText = LevelText(FeaturesActivationManager.instance, FeatureType.Challenges);
        UpdatePVPButtonsState();
    }

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
    }

    public bool IsRVAdsEnabled() => rvAdsEnabled;
    public bool IsUsingBattleCards() => usingBattleCards;
    public bool IsUsingDefenceCardInPVP() => useDefenceCardInPVP;
    public bool IsPVPBattlesEnabled() => pvpBattlesEnabled;
    public bool IsVillageTabEnabled() => villageTabEnabled;
    public bool IsChallengesTabEnabled() => challengesTabEnabled;
    public bool IsDressLookEnabled() => dressLookEnabled;
    public bool IsTutorialEnabled() => tutorialEnabled;

    public void SetRVAdsEnabled(bool value) { rvAdsEnabled = value; UpdateRVButtonsState(); }
    public void SetUsingBattleCards(bool value) => usingBattleCards = value;
    public void SetUseDefenceCardInPVP(bool value) => useDefenceCardInPVP = value;
    public void SetPVPBattlesEnabled(bool value) { pvpBattlesEnabled = value; UpdatePVPButtonsState(); }
    public void SetVillageTabEnabled(bool value) { villageTabEnabled = value; UpdateVillageTabToggleState(); }
    public void SetChallengesTabEnabled(bool value) { challengesTabEnabled = value; UpdateChallengesTabToggleState(); }
    public void SetDressLookEnabled(bool value) { dressLookEnabled = value; UpdateDressLookState(); }
    public void SetTutorialEnabled(bool value) => tutorialEnabled = value;

    /// <summary>Rewarded ads are switched on and their level gate is open.</summary>
    public bool AreRVButtonsAvailable()
    {
        var gates = FeaturesActivationManager.instance;
        // Without a gates instance the answer is false, so the buttons stay hidden until a later
        // refresh finds one.
        return rvAdsEnabled && gates && gates!.IsRVAdsUnlocked();
    }

    public void RefreshRVButtonsState() => UpdateRVButtonsState();
    public void RefreshPVPButtonsState() => UpdatePVPButtonsState();

    public void UpdateRVButtonsState()
    {
        bool show = AreRVButtonsAvailable();
        foreach (var button in rvButtons)
            if (button) button.SetActive(show);
    }

    public void UpdatePVPButtonsState()
    {
        if (!challengesButton) return;
        if (!pvpBattlesEnabled)
        {
            // Switched off, the button disappears altogether, and its lock and label are left as
            // they were until the switch comes back on.
            challengesButton!.SetActive(false);
            return;
        }
        // A closed level gate does not hide the button: it stays visible but can't be pressed,
        // with the lock over it.
        challengesButton!.SetActive(true);
        var gates = FeaturesActivationManager.instance;
        // No gates instance counts as locked.
        bool open = gates && gates!.IsChallengesTabUnlocked();
        challengeButtonLocked?.SetActive(!open);
        if (challengesButtonComponent) challengesButtonComponent!.Interactable = open;
        if (!challengeButtonLockedLevelText) return;
        // The label needs both a closed gate and a text: with the default level of 10 it reads
        // "lv. 10" while locked and is hidden once the gate opens.
        bool showLevel = !open && cachedChallengesLevelText is not null;
        challengeButtonLockedLevelText!.GameObject.SetActive(showLevel);
        if (showLevel) challengeButtonLockedLevelText.Text = cachedChallengesLevelText!;
    }

    /// <summary>
    /// Follows the switch alone; the tab's level lock is applied by the menu through
    /// IFeatureLockMenu.
    /// </summary>
    public void UpdateVillageTabToggleState() => SetAllActive(villageTabObjects, villageTabEnabled);

    public void UpdateChallengesTabToggleState() => SetAllActive(challengesTabObjects, challengesTabEnabled);

    public void UpdateDressLookState() => charHolder?.SetActive(dressLookEnabled);

    /// <summary>"lv. R" for the gate of a kind, or none when there are no gates or the level is 0.</summary>
    public static string? LevelText(FeaturesActivationManager? gates, FeatureType type)
    {
        if (!gates) return null;
        int level = gates!.GetRequiredLevel(type);
        // Invariant culture keeps the number's format independent of the device's language. A
        // level of 0 or below gives null, so no label announces a gate that is open from the
        // start.
        return level > 0 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelFormat, level) : null;
    }

    private static void SetAllActive(List<GameObject> objects, bool active)
    {
        // Empty entries in the authored list are skipped, so one missing object doesn't stop the
        // rest from being switched.
        foreach (var o in objects)
            if (o) o.SetActive(active);
    }
}
