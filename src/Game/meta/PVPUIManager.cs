/*
 * Runs a search for a challenge opponent from the find button to the start of a level. StartSearch
 * spends a try, has PVP generate the opponent and starts two routines: one flickers handles, the
 * other waits a second and then shows the found state, which starts the gear reveal. Skip returns
 * to the find state through FullReset, and Challenge hides the page and starts a random level. The
 * count in currentTries is copied to the settings by StoreTries at each change. OnDisable undoes a
 * search or reveal left half done, so the next OnEnable starts from a clean view.
 */
using System.Collections;
using System.Globalization;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Meta;

/// <summary>
/// The challenges page: four searches a local day for a generated opponent (a rolling portrait and
/// flickering handles for a second, then its face, handle, level, strength and gear), then Challenge or
/// Skip. With the day's tries spent a rewarded ad buys one more search. The tries are kept in the settings.
/// </summary>
public sealed class PVPUIManager : Component
{
    public const int MAX_TRIES = 4;
    public const float FIND_OPPONENT_DELAY = 1.0f;
    public const float NAME_CYCLE_INTERVAL = 0.1f;
    /// <summary>How many handles flicker during a search (one second at one each tenth).</summary>
    public const int FlickerNames = 10;
    public const float GearPieceDelay = 0.1f;
    public const float GearShownDelay = 0.5f;
    public const string TRIES_TEXT_FORMAT = "<color=#F1BF37>{0}</color> tries left today";
    public const string TRIES_TEXT_ZERO = "<color=#FF5847>0</color> tries left today";
    public const string UNKNOWN_OPPONENT_NAME = "Opponent";
    public const string PREFS_TRIES_KEY = "PVP_CurrentTries";
    public const string PREFS_LAST_RESET_DATE_KEY = "PVP_LastResetDate";
    public const string DateFormat = "yyyy-MM-dd";
    public const string LogSource = "[PVPUIManager]";

    public Button? findOpponentButton, challengeButton, skipButton, challengesBtn;
    public GameObject? searchText, loadingText, lockedImage, leaders, searchingOpponent, challengesBtnAttentionIcon,
        findStateHolder, foundStateHolder, opponentStrengthIcon, opponentLevelIcon, rvButtonHolder;
    public Image? opponentFinalImage;
    public Animator? opponentIconAnimator;
    public Sprite? opponentUnknownSprite;
    public Label? opponentNameText, playerLevelText, playerStrengthText, opponentLevelText, opponentStrengthText, triesAmountText;
    public InventorySlotUI?[] inventorySlots = [];
    /// <summary>The challenge levels and the controller that runs them; null when none were authored.</summary>
    public IChallengeLevels? pvpLevelData;
    public PVP? pvp;
    public LeaderboardManager? leaderboard;
    public FeaturesActivationManager? featuresActivationManager;

    /// <summary>The page's moments the challenges' hints follow: the search view opened, a search begun, a rival found, a challenge begun.</summary>
    public event Action? OnSearchViewOpened, OnSearchStarted, OnOpponentFound, OnChallengeStarted;

    /// <summary>
    /// Awake replaces this with the stored count. From then on this is the working value, and a
    /// change to it needs StoreTries to outlive the session.
    /// </summary>
    public int currentTries = MAX_TRIES;
    public bool isInitialized;
    /// <summary>
    /// True from StartSearch until SearchRoutine ends or the page is disabled. It blocks a second
    /// search and keeps the ad button hidden.
    /// </summary>
    public bool isSearching;
    /// <summary>
    /// True while GearRoutine fills the slots, so that a second reveal isn't started over it and
    /// OpenChallengesPage doesn't switch the view back to the find state.
    /// </summary>
    public bool isShowingEquipment;

    /// <summary>
    /// Created in Awake, which has to run before any search yields on them.
    /// </summary>
    private WaitForSeconds findOpponentWait = null!;
    private WaitForSeconds nameCycleWait = null!;
    private readonly WaitForSeconds gearPieceWait = new(GearPieceDelay);
    private readonly WaitForSeconds gearShownWait = new(GearShownDelay);
    private Routine? searchRoutine, flickerRoutine, gearRoutine;
    // The try of a search whose opponent has not been shown yet: leaving the page then gives it back.
    private bool searchTryPending;
    /// <summary>
    /// The badge state last applied by UpdateTriesDisplay, compared there together with the icon's
    /// real state.
    /// </summary>
    private bool badgeShown;

    /// <summary>Tries as the menu's badge sees them before the page has read its own: a new day has all four.</summary>
    public static bool StoredTriesLeft()
    {
        // Only reads: the reset itself is written by Awake. With yesterday's date and 0 tries
        // stored the answer is true, because the stored count belongs to another day.
        string last = StoredSettings.GetString(PREFS_LAST_RESET_DATE_KEY, "");
        if (last.Length == 0 || last != Today()) return true;
        return StoredSettings.GetInt(PREFS_TRIES_KEY, MAX_TRIES) > 0;
    }

    /// <summary>
    /// The fixed format and the invariant culture give the same text for the same day under any
    /// device language, which the plain string comparisons with the stored date rely on.
    /// </summary>
    private static string Today() => Clock.LocalToday.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Loads the day's tries before anything shows them. A missing date, as on a first run, counts
    /// as a new day, and the date and the full count are then saved together.
    /// </summary>
    protected override void Awake()
    {
        findOpponentWait = new WaitForSeconds(FIND_OPPONENT_DELAY);
        nameCycleWait = new WaitForSeconds(NAME_CYCLE_INTERVAL);
        SetText(opponentNameText, UNKNOWN_OPPONENT_NAME);
        currentTries = StoredSettings.GetInt(PREFS_TRIES_KEY, MAX_TRIES);
        string last = StoredSettings.GetString(PREFS_LAST_RESET_DATE_KEY, "");
        // Any other day than today resets, a clock set back included.
        if (last.Length == 0 || last != Today())
        {
            currentTries = MAX_TRIES;
            StoredSettings.SetString(PREFS_LAST_RESET_DATE_KEY, Today());
            StoredSettings.SetInt(PREFS_TRIES_KEY, currentTries);
            StoredSettings.Save();
            Log.Info($"{LogSource} Daily reset performed. Tries reset to {MAX_TRIES}");
        }
        // From here HasTriesLeft answers from currentTries instead of the settings.
        isInitialized = true;
    }

    protected override void Start()
    {
        // A reference set beforehand wins; the shared instance only fills a gap.
        pvp ??= PVP.instance;
        ClearGear();
        findOpponentButton?.OnClick.AddListener(OnFindOpponent);
        challengeButton?.OnClick.AddListener(OnChallenge);
        skipButton?.OnClick.AddListener(OnSkip);
        challengesBtn?.OnClick.AddListener(OpenSearchView);
        ShowStartView();
    }

    protected override void OnDestroy()
    {
        findOpponentButton?.OnClick.RemoveListener(OnFindOpponent);
        challengeButton?.OnClick.RemoveListener(OnChallenge);
        skipButton?.OnClick.RemoveListener(OnSkip);
        challengesBtn?.OnClick.RemoveListener(OpenSearchView);
    }

    // Before the first Start too: the menu may ask the page to open in the frame it is first shown.
    protected override void OnEnable() => ShowStartView();

    /// <summary>
    /// Clears the flags and visuals that the stopped routines would otherwise have cleared at their
    /// end. If isSearching stayed true, OnFindOpponent would refuse every later press.
    /// </summary>
    protected override void OnDisable()
    {
        // The routines stop with the page; what they left half done is put back here.
        searchRoutine = flickerRoutine = gearRoutine = null;
        // StartSearch has already stored the lowered count, so the returned try must be stored
        // too: 3 tries become 2 at the search and 3 again here. A search paid by an ad took no try
        // and leaves searchTryPending false, so nothing is added for it.
        if (isSearching && searchTryPending)
        {
            currentTries++;
            StoreTries();
            Log.Info($"{LogSource} Search left before its opponent was shown; the try is given back ({currentTries} left).");
        }
        searchTryPending = false;
        isSearching = false;
        isShowingEquipment = false;
        SetShown(searchText, false);
        SetShown(loadingText, false);
        if (opponentFinalImage) opponentFinalImage!.Sprite = opponentUnknownSprite;
        SetText(opponentNameText, UNKNOWN_OPPONENT_NAME);
        ClearGear();
        // Both views are hidden; ShowStartView chooses between them at the next OnEnable.
        SetShown(searchingOpponent, false);
        SetShown(leaders, false);
    }

    // The page opens on the leaderboard; without one it opens straight on the search.
    private void ShowStartView()
    {
        if (leaders)
        {
            SetShown(leaders, true);
            SetShown(searchingOpponent, false);
        }
        else FullReset(findShown: currentTries > 0, showSearchView: true);
    }

    /// <summary>The menu selected the page.</summary>
    public void OpenChallengesPage()
    {
        // Selecting the page while its search view is open leads back to the leaderboard.
        if (leaders && searchingOpponent && searchingOpponent!.ActiveSelf)
        {
            SetShown(searchingOpponent, false);
            SetShown(leaders, true);
        }
        UpdateLevelAndStrength(PvpSide.Player);
        // A running search, a gear reveal or an opponent already on show is left as it is; only an
        // idle page is put into the find state.
        if (!isSearching && !isShowingEquipment && !(foundStateHolder && foundStateHolder!.ActiveSelf)) ShowFindState();
        UpdateTriesDisplay();
        if (leaderboard) leaderboard!.ShowLeaderboardPanel();
        PlaySound(SoundsManager.SoundId.Menu);
    }

    /// <summary>After the page has read its stored tries, its own count; before, the stored one.</summary>
    public bool HasTriesLeft() => isInitialized ? currentTries > 0 : StoredTriesLeft();

    /// <summary>
    /// The player's numbers come from the hero's worn gear and the opponent's from PVP. Without a
    /// PVP the opponent's labels keep their text.
    /// </summary>
    public void UpdateLevelAndStrength(PvpSide side)
    {
        if (side == PvpSide.Player)
        {
            SetText(playerStrengthText, NumberFormatter.FormatNumber(PlayerFunctions.GetPlayerSumStat()));
            SetText(playerLevelText, PlayerFunctions.GetAverageIterationOfEquippedItems().ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (!pvp) return;
        SetText(opponentStrengthText, NumberFormatter.FormatNumber(pvp!.GetOpponentSumStat()));
        SetText(opponentLevelText, pvp.GetOpponentLevel().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A control's full refill of the day's tries.</summary>
    public void ResetTries()
    {
        currentTries = MAX_TRIES;
        StoreTries();
        UpdateTriesDisplay();
    }

    /// <summary>The tries label, the find button and its lock, the page's badge and the ad button.</summary>
    public void UpdateTriesDisplay()
    {
        SetText(triesAmountText, TriesText(currentTries));
        if (findOpponentButton) findOpponentButton!.Interactable = currentTries > 0;
        SetShown(lockedImage, currentTries <= 0);
        var gates = featuresActivationManager ? featuresActivationManager : FeaturesActivationManager.instance;
        // With no activation manager the tab counts as unlocked, so the badge then depends on the
        // tries alone.
        bool badge = (!gates || gates!.IsChallengesTabUnlocked()) && currentTries > 0;
        // The icon's own state is checked as well as the remembered one, so an icon switched
        // elsewhere, or authored visible, is brought back in line even when the wanted value
        // hasn't changed.
        if (badge != badgeShown || (challengesBtnAttentionIcon && challengesBtnAttentionIcon!.ActiveSelf != badge))
        {
            badgeShown = badge;
            SetShown(challengesBtnAttentionIcon, badge);
        }
        UpdateRVButtonHolder();
    }

    /// <summary>
    /// Zero and below share the fixed red text, so a negative count is never printed.
    /// </summary>
    public static string TriesText(int tries) =>
        tries <= 0 ? TRIES_TEXT_ZERO : string.Format(CultureInfo.InvariantCulture, TRIES_TEXT_FORMAT, tries);

    /// <summary>
    /// The ad is offered only once the tries are spent and no search is running. Both conditions
    /// change during a search, so this is called again whenever isSearching or currentTries does.
    /// </summary>
    private void UpdateRVButtonHolder() =>
        SetShown(rvButtonHolder, ChestManager.AreRewardedAdsAvailable() && currentTries <= 0 && !isSearching);

    private void OpenSearchView()
    {
        FullReset(findShown: currentTries > 0, showSearchView: true);
        PlaySound(SoundsManager.SoundId.Click);
        Listeners.Raise(OnSearchViewOpened, LogSource);
    }

    private void OnFindOpponent()
    {
        // Checked here as well as through the button's Interactable, so a press that still gets
        // through can't take the count below zero or start a second search.
        if (currentTries <= 0 || isSearching) return;
        PlaySound(SoundsManager.SoundId.Click);
        StartSearch(consumeTry: true);
    }

    /// <summary>The result of the ad button's ad; heard only while the page shows.</summary>
    public void OnRVAdResult(bool rewarded)
    {
        // An ad closed without its reward, or one whose result arrives during a search or after
        // the page was hidden, starts nothing.
        if (!rewarded || isSearching || !IsActiveAndEnabled) return;
        PlaySound(SoundsManager.SoundId.Click);
        // The ad pays for this search, so currentTries stays at 0 and the page is locked again
        // afterwards.
        StartSearch(consumeTry: false);
        Log.Info($"{LogSource} RV rewarded - starting opponent search");
    }

    /// <summary>
    /// Sets up the whole search before its two routines start. The opponent is final at this point;
    /// the second that follows is only for show.
    /// </summary>
    private void StartSearch(bool consumeTry)
    {
        // Set before the ad button is refreshed, since UpdateRVButtonHolder reads it to hide the
        // button.
        isSearching = true;
        UpdateRVButtonHolder();
        if (consumeTry)
        {
            currentTries--;
            StoreTries();
        }
        // Marks the try as returnable until SearchRoutine shows the opponent.
        searchTryPending = consumeTry;
        Listeners.Raise(OnSearchStarted, LogSource);
        // Has to come before the portrait and the routines, which read the opponent's icon, handle
        // and gear from PVP.
        if (pvp) pvp!.GeneratePvpOpponent();
        UpdateTriesDisplay();
        SetShown(findOpponentButton?.GameObject, false);
        SetShown(rvButtonHolder, false);
        SetShown(searchText, true);
        SetShown(opponentStrengthIcon, false);
        SetShown(opponentLevelIcon, false);
        // Falls back to the unknown portrait both without a PVP and when the opponent has no icon.
        if (opponentFinalImage) opponentFinalImage!.Sprite = pvp ? pvp!.GetOpponentIcon() ?? opponentUnknownSprite : opponentUnknownSprite;
        PlayPortrait("Roll");
        // Ten names at 0.1 seconds each last as long as FIND_OPPONENT_DELAY; changing one of these
        // constants alone puts the handle and the reveal out of step.
        flickerRoutine = StartRoutine(FlickerNamesRoutine());
        searchRoutine = StartRoutine(SearchRoutine());
    }

    // A counted loop: ten names, whatever a sum of tenths would make of it.
    private IEnumerator FlickerNamesRoutine()
    {
        for (int i = 0; i < FlickerNames; i++)
        {
            // These handles are only for show. They come from the shared random source, so each
            // one moves on the draws that follow.
            SetText(opponentNameText, NickNameGenerator.GenerateRandomNickname());
            yield return nameCycleWait;
        }
        // The real handle is written only after the tenth name has had its full wait.
        SetText(opponentNameText, pvp ? pvp!.currentSelectedOpponentName : UNKNOWN_OPPONENT_NAME);
        flickerRoutine = null;
    }

    private IEnumerator SearchRoutine()
    {
        yield return findOpponentWait;
        searchRoutine = null;
        // From here the opponent counts as shown, so leaving the page during the gear reveal no
        // longer returns the try.
        searchTryPending = false;
        SetShown(searchText, false);
        SetShown(findOpponentButton?.GameObject, true);
        // Cleared before the ad button is refreshed, so the button can come back when the last try
        // was just used.
        isSearching = false;
        UpdateRVButtonHolder();
        ShowFoundState();
        PlaySound(SoundsManager.SoundId.Click);
    }

    /// <summary>
    /// Opens the found state in two steps: strength, level and the skip button are switched on
    /// here, while foundStateHolder waits until GearRoutine has filled the slots.
    /// </summary>
    private void ShowFoundState()
    {
        if (!isShowingEquipment) gearRoutine = StartRoutine(GearRoutine());
        UpdateLevelAndStrength(PvpSide.Opponent);
        Listeners.Raise(OnOpponentFound, LogSource);
        SetShown(findStateHolder, false);
        SetShown(skipButton?.GameObject, true);
        SetShown(opponentStrengthIcon, true);
        SetShown(opponentLevelIcon, true);
    }

    /// <summary>
    /// Fills the slots one by one, 0.1 seconds apart, then waits 0.5 seconds before showing
    /// foundStateHolder. With eight slots that is about 0.8 + 0.5 = 1.3 seconds. FullReset may stop
    /// it at any wait, and so clears the flag and the loading text itself.
    /// </summary>
    private IEnumerator GearRoutine()
    {
        isShowingEquipment = true;
        SetShown(foundStateHolder, false);
        SetShown(loadingText, true);
        var database = ItemsDatabase.instance;
        foreach (var widget in inventorySlots)
        {
            // An unassigned slot is passed over without its delay.
            if (!widget) continue;
            var template = pvp ? pvp!.GetItemForSlot(widget!.Slot) : null;
            // Builds an item entity at the opponent's level for the widget to show. A missing
            // template or database gives null, which empties the slot but still takes its turn in
            // the timing.
            var entity = template is not null && database ? database!.CreateItemEntity(template, pvp!.GetIterationForSlot(widget!.Slot)) : null;
            widget!.SetItem(entity, null);
            yield return gearPieceWait;
        }
        PlaySound(SoundsManager.SoundId.ItemCard);
        yield return gearShownWait;
        SetShown(foundStateHolder, true);
        SetShown(loadingText, false);
        isShowingEquipment = false;
        gearRoutine = null;
    }

    private void OnSkip()
    {
        PlaySound(SoundsManager.SoundId.Click);
        // Keeps the current view and gives no try back. With none left the find button stays
        // hidden, and the refresh of the ad button decides whether an ad is offered.
        FullReset(findShown: currentTries > 0, showSearchView: false);
        UpdateRVButtonHolder();
    }

    /// <summary>
    /// Both checks on the levels come before anything changes, so a failed start leaves the page
    /// open with the opponent still on show.
    /// </summary>
    private void OnChallenge()
    {
        PlaySound(SoundsManager.SoundId.Click);
        var levels = pvpLevelData;
        if (levels is null || levels.LevelCount == 0)
        {
            Log.Error($"{LogSource} PVP Level Data not assigned!");
            return;
        }
        if (!levels.HasLevelController())
        {
            Log.Error($"{LogSource} LevelController not found in scene!");
            return;
        }
        // Stops a second press from starting another level; FullReset makes the button usable
        // again.
        if (challengeButton) challengeButton!.Interactable = false;
        GameObject.SetActive(false);
        // Read from PVP rather than from the label, because OnDisable puts the label back to the
        // unknown name.
        string name = pvp ? pvp!.currentSelectedOpponentName : UNKNOWN_OPPONENT_NAME;
        Log.Info($"{LogSource} Starting PVP challenge against {name}");
        // The character has to be dressed before the level that uses it starts.
        if (pvp) pvp!.EquipPvpOpponent();
        Listeners.Raise(OnChallengeStarted, LogSource);
        // The upper bound is excluded: with 5 levels the index is 0 to 4.
        levels.StartLevel(GameRandom.Range(0, levels.LevelCount));
    }

    /// <summary>
    /// Returns the page to its find state with no opponent shown. PVP keeps its generated opponent
    /// until the next search replaces it. With showSearchView false the leaderboard and search
    /// views stay as they are.
    /// </summary>
    private void FullReset(bool findShown, bool showSearchView)
    {
        // The reveal is stopped before the slots are cleared, or it would go on filling them and
        // then show the found state again.
        StopRoutine(gearRoutine);
        gearRoutine = null;
        isShowingEquipment = false;
        if (opponentFinalImage) opponentFinalImage!.Sprite = opponentUnknownSprite;
        SetText(opponentNameText, UNKNOWN_OPPONENT_NAME);
        ClearGear();
        ShowFindState();
        SetShown(searchText, false);
        SetShown(loadingText, false);
        SetShown(findOpponentButton?.GameObject, findShown);
        PlayPortrait("Idle");
        if (challengeButton) challengeButton!.Interactable = true;
        if (showSearchView)
        {
            SetShown(searchingOpponent, true);
            SetShown(leaders, false);
        }
        UpdateLevelAndStrength(PvpSide.Player);
        UpdateTriesDisplay();
    }

    private void ShowFindState()
    {
        SetShown(findStateHolder, true);
        SetShown(foundStateHolder, false);
        SetShown(skipButton?.GameObject, false);
        SetShown(opponentStrengthIcon, false);
        SetShown(opponentLevelIcon, false);
    }

    private void ClearGear()
    {
        foreach (var widget in inventorySlots)
            if (widget) widget!.SetItem(null, null);
    }

    /// <summary>
    /// Writes the count only. The date beside it stays the one Awake checked, so a stored count
    /// always goes with that day.
    /// </summary>
    private void StoreTries()
    {
        StoredSettings.SetInt(PREFS_TRIES_KEY, currentTries);
        StoredSettings.Save();
    }

    private void PlayPortrait(string state)
    {
        if (!opponentIconAnimator) return;
        opponentIconAnimator!.Rebind();
        opponentIconAnimator.Play(state);
    }

    private static void PlaySound(SoundsManager.SoundId id)
    {
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.PlaySound(id);
    }

    /// <summary>
    /// Skips a missing object, and one already in the wanted state, so repeated refreshes cause no
    /// needless activation changes.
    /// </summary>
    private static void SetShown(GameObject? go, bool shown)
    {
        if (go && go!.ActiveSelf != shown) go.SetActive(shown);
    }

    private static void SetText(Label? label, string text)
    {
        if (label) label!.Text = text;
    }
}
