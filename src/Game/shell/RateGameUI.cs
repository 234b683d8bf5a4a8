using System.Collections;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Run;

namespace Brakmoor.Shell;

/// <summary>
/// Asks once for a store rating: from level index 5, after a won level or at a start, once the chapter page
/// shows, a swipe card (right: the store page; left: a feedback mail, which counts as skipping). A player who
/// skipped is reminded once from level index 12, with an "are you sure?" panel when the reminder is closed.
/// The feature tutorials wait while any of it shows or is about to.
/// </summary>
public sealed class RateGameUI : Component
{
    public const string RATE_PANEL_SHOWN_KEY = "RatePanel_HasShown";
    public const string RATE_SKIPPED_KEY = "RatePanel_Skipped";
    public const string RATE_REMINDER_SHOWN_KEY = "RatePanel_ReminderShown";

    public const string FeedbackAddress = "feedback@brakmoor.example";
    public const string FeedbackSubject = "Brakmoor Suggestions";
    public const string FeedbackBody = "Your game sucks but...";
    public const string StorePage = "https://brakmoor.example/store";

    public static RateGameUI? instance;

    public GameObject? panel;
    public SwipeDecisionUI? swipeDecisionUI;
    public GameObject? chapterView;
    public GameObject? rateReminderGO;
    public Button? rateReminderCloseButton;
    public Button? rateReminderRateButton;
    public GameObject? cmonUI;
    public Button? cmonYesButton;
    public Button? cmonNoButton;
    public int showAfterLevelNumber = 5;
    public int showRateReminderAfterLevel = 12;
    public ChaptersManager? chaptersManager;

    public bool hasShownPermanently;
    public bool hasShownThisSession;
    public bool hasSkippedOnce;
    public bool hasShownReminderPermanently;
    public bool isMonitoringChapterView;
    public bool isMonitoringReminderView;

    private WaitForSeconds? halfSecond;

    /// <summary>The feedback mail: the address, then the subject and body escaped as URI data.</summary>
    public static string FeedbackLink =>
        "mailto:" + FeedbackAddress + "?subject=" + Uri.EscapeDataString(FeedbackSubject) + "&body=" + Uri.EscapeDataString(FeedbackBody);

    /// <summary>A wait for a panel runs, or one of the three panels shows.</summary>
    public bool IsShowingOrPending =>
        isMonitoringChapterView || isMonitoringReminderView || Shows(panel) || Shows(rateReminderGO) || Shows(cmonUI);

    private static bool Shows(GameObject? go) => go && go!.ActiveInHierarchy;

    protected override void Awake() => Singletons.Claim(ref instance, this);

    protected override void OnEnable()
    {
        LevelBus.LevelCompleted += OnLevelCompleted;
        UndoOnDisable(() => LevelBus.LevelCompleted -= OnLevelCompleted);
    }

    protected override void Start()
    {
        chaptersManager ??= ChaptersManager.instance;
        halfSecond = new WaitForSeconds(0.5f);
        hasShownPermanently = StoredSettings.HasKey(RATE_PANEL_SHOWN_KEY);
        hasSkippedOnce = StoredSettings.HasKey(RATE_SKIPPED_KEY);
        hasShownReminderPermanently = StoredSettings.HasKey(RATE_REMINDER_SHOWN_KEY);
        if (panel) panel!.SetActive(false);
        if (rateReminderGO) rateReminderGO!.SetActive(false);
        if (cmonUI) cmonUI!.SetActive(false);
        if (swipeDecisionUI != null)
        {
            swipeDecisionUI.OnSwipeLeft += OnSkipSelected;
            UndoOnDestroy(swipeDecisionUI, card => card.OnSwipeLeft -= OnSkipSelected);
            swipeDecisionUI.OnSwipeRight += OnRateSelected;
            UndoOnDestroy(swipeDecisionUI, card => card.OnSwipeRight -= OnRateSelected);
        }
        Bind(rateReminderCloseButton, OnRateReminderClose);
        Bind(rateReminderRateButton, OnRateReminderRate);
        Bind(cmonYesButton, OnCmonYes);
        Bind(cmonNoButton, OnCmonNo);
        int level = Level;
        if (!hasShownPermanently && level >= showAfterLevelNumber) WaitForPanel();
        if (hasSkippedOnce && !hasShownReminderPermanently && level >= showRateReminderAfterLevel) WaitForReminder();
    }

    protected override void OnDestroy() => Singletons.Release(ref instance, this);

    private void Bind(Button? button, Action handler)
    {
        if (button == null) return;
        button.OnClick.AddListener(handler);
        UndoOnDestroy(button, b => b.OnClick.RemoveListener(handler));
    }

    private int Level => chaptersManager ? chaptersManager!.currentLevelIndex : 0;

    /// <summary>After a won story level only: a building's ending (no reward) is no moment to ask.</summary>
    public void OnLevelCompleted(bool showReward)
    {
        if (!showReward || !chaptersManager) return;
        int level = Level;
        if (!hasShownPermanently && !hasShownThisSession && !isMonitoringChapterView && level >= showAfterLevelNumber) WaitForPanel();
        if (hasSkippedOnce && !hasShownReminderPermanently && !isMonitoringReminderView && level >= showRateReminderAfterLevel) WaitForReminder();
    }

    private void WaitForPanel()
    {
        isMonitoringChapterView = true;
        StartRoutine(WaitForChapterView(() =>
        {
            OpenPanel();
            isMonitoringChapterView = false;
        }));
    }

    private void WaitForReminder()
    {
        isMonitoringReminderView = true;
        StartRoutine(WaitForChapterView(() =>
        {
            ShowReminder();
            isMonitoringReminderView = false;
        }));
    }

    // The page is looked at again after the last half second: a level started meanwhile (PLAY pressed at once)
    // is no moment for the card, which waits for the next return to the page.
    private IEnumerator WaitForChapterView(Action then)
    {
        yield return halfSecond;
        do
        {
            while (chapterView && !chapterView!.ActiveInHierarchy) yield return null;
            yield return halfSecond;
        }
        while (chapterView && !chapterView!.ActiveInHierarchy);
        then();
    }

    public void OpenPanel()
    {
        if (panel)
        {
            panel!.SetActive(true);
            hasShownThisSession = true;
            hasShownPermanently = true;
            MarkAsShown();
        }
        if (SoundsManager.instance) SoundsManager.instance!.PlaySound(SoundsManager.SoundId.IventShow);
    }

    public void ClosePanel()
    {
        if (panel) panel!.SetActive(false);
    }

    public static void MarkAsShown() => StoreFlag(RATE_PANEL_SHOWN_KEY);

    public void ShowReminder()
    {
        hasShownReminderPermanently = true;
        StoreFlag(RATE_REMINDER_SHOWN_KEY);
        if (rateReminderGO) rateReminderGO!.SetActive(true);
    }

    public void OnSkipSelected()
    {
        ClosePanel();
        OpenEmailFeedback();
        if (hasSkippedOnce) return;
        hasSkippedOnce = true;
        StoreFlag(RATE_SKIPPED_KEY);
    }

    public void OnRateSelected()
    {
        ClosePanel();
        OpenStoreRating();
    }

    public static void OpenEmailFeedback() => UrlOpener.Open(FeedbackLink);

    public static void OpenStoreRating() => UrlOpener.Open(StorePage);

    public void OnRateReminderClose()
    {
        Feedback();
        if (rateReminderGO) rateReminderGO!.SetActive(false);
        if (cmonUI) cmonUI!.SetActive(true);
    }

    public void OnRateReminderRate()
    {
        Feedback();
        OpenStoreRating();
        if (rateReminderGO) rateReminderGO!.SetActive(false);
    }

    public void OnCmonYes()
    {
        Feedback();
        OpenStoreRating();
        if (cmonUI) cmonUI!.SetActive(false);
    }

    public void OnCmonNo()
    {
        Feedback();
        if (cmonUI) cmonUI!.SetActive(false);
    }

    public static void ResetRatePanelTracking()
    {
        StoredSettings.DeleteKey(RATE_PANEL_SHOWN_KEY);
        StoredSettings.DeleteKey(RATE_SKIPPED_KEY);
        StoredSettings.DeleteKey(RATE_REMINDER_SHOWN_KEY);
    }

    private static void StoreFlag(string key)
    {
        StoredSettings.SetInt(key, 1);
        StoredSettings.Save();
    }

    private static void Feedback()
    {
        if (SoundsManager.instance) SoundsManager.instance!.Click();
        if (SettingsPanel.instance) SettingsPanel.instance!.Vibrate();
    }
}
