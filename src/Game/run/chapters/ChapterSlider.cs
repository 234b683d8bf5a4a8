using System.Globalization;
using System.Text;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Shell;

namespace Brakmoor.Run;

/// <summary>
/// The chapter page, the menu's start page: the chapter card with its status, the strip of level buttons,
/// the progress bar and the play button's "PLAY LEVEL N"; arrows page through the chapters. Every rebuild
/// brings the menu back and scrolls the strip to the level to play next.
/// </summary>
public sealed class ChapterSlider : Component
{
    /// <summary>The main tutorial, told what the player does here; the boot hands it over.</summary>
    public ITutorialGuide? tutorial;

    public const string PlayLabelFormat = "PLAY LEVEL {0}";
    /// <summary>Once every level is won the play button replays the last one.</summary>
    public const string ReplayLabelFormat = "REPLAY LEVEL {0}";
    public const string AllWonText = "Every level is won!";

    public GameObject? chapterView;
    public Animator? chapterViewAnim;
    public Image? chapterImage;
    public Label? titleText;
    public Label? nameText;
    public Button? previousButton;
    public Button? nextButton;
    public GameObject? nextArrowIcon;
    public GameObject? nextCloseIcon;
    public LevelsDisplay? levelsDisplay;
    public ScrollRect? levelsScrollRect;
    public float scrollDuration = 0.5f;
    public GameObject? completedStatus;
    public GameObject? currentStatus;
    public GameObject? closedStatus;
    /// <summary>Shown in place of the three statuses once every level is won.</summary>
    public GameObject? allWonStatus;
    public Label? enterLevelButtonText;
    /// <summary>The banner line naming the level the play button starts; the days strip counts its days.</summary>
    public Label? levelNameText;
    public Image? chapterProgressBar;
    public Label? chapterProgressText;
    public GameObject? menuNavigation;
    public ChaptersManager? chaptersManager;
    public int currentChapterIndex;

    private RectTransform? cachedContent;
    private RectTransform? cachedViewport;
    private Routine? scrolling;

    protected override void Awake()
    {
        chaptersManager ??= FindObjectOfType<ChaptersManager>(true);
        if (chaptersManager == null) Log.Error("ChaptersManager not found in scene!");
        scrollBody = new Scrolling(this);
    }

    protected override void OnEnable()
    {
        SublevelController.SublevelCompleted += OnSublevelCompleted;
        UndoOnDisable(() => SublevelController.SublevelCompleted -= OnSublevelCompleted);
        LevelBus.OnLevelFinished += UpdateChapterDisplay;
        UndoOnDisable(() => LevelBus.OnLevelFinished -= UpdateChapterDisplay);
    }

    protected override void Start()
    {
        previousButton?.OnClick.AddListener(ShowPreviousChapter);
        nextButton?.OnClick.AddListener(ShowNextChapter);
        cachedContent = levelsScrollRect ? levelsScrollRect!.Content : null;
        cachedViewport = levelsScrollRect ? levelsScrollRect!.Viewport : null;
        int chapter = chaptersManager ? ChapterOfCurrentLevel() : -1;
        if (chapter >= 0) currentChapterIndex = chapter;
        // A level started before the page's first frame (a developer start) keeps the page hidden.
        bool levelRunning = chapterView is not null && !chapterView.ActiveSelf;
        UpdateChapterDisplay();
        if (levelRunning) HideChapterView();
    }

    protected override void OnDestroy()
    {
        previousButton?.OnClick.RemoveListener(ShowPreviousChapter);
        nextButton?.OnClick.RemoveListener(ShowNextChapter);
    }

    private ChapterData?[]? AllChapters => chaptersManager ? chaptersManager!.chapters?.allChapters : null;

    private int ChapterCount => AllChapters?.Length ?? 0;

    // Once every level is won no chapter holds the index: the page stands on the last chapter.
    private int ChapterOfCurrentLevel()
    {
        if (!chaptersManager) return -1;
        if (chaptersManager!.AreAllLevelsCompleted()) return ChapterCount - 1;
        return chaptersManager.GetChapterIndex();
    }

    private bool AllWon => chaptersManager && chaptersManager!.AreAllLevelsCompleted();

    public void UpdateChapterDisplay()
    {
        var all = AllChapters;
        if (all is null || all.Length == 0)
        {
            Log.Warning("No chapters data available!");
            return;
        }
        RebuildCard(all);
        ShowArrows(all.Length);
        ShowStatus();
        ShowProgress(all);
        BringBackMenu();
    }

    private void RebuildCard(ChapterData?[] all)
    {
        var chapter = chaptersManager!.GetChapterData(currentChapterIndex);
        if (chapter is null)
        {
            Log.Warning($"Chapter with index {currentChapterIndex} not found!");
            return;
        }
        if (chapterImage && chapter.image.Length > 0 && SpriteLibrary.Contains(chapter.image)) chapterImage!.SetSprite(chapter.image);
        if (titleText) titleText!.Text = chapter.title;
        if (nameText) nameText!.Text = chapter.chapterName;
        if (levelsDisplay)
        {
            levelsDisplay!.DisplayLevels(chapter);
            ScrollToCurrentLevel();
        }
    }

    private void ShowArrows(int n)
    {
        previousButton?.GameObject.SetActive(currentChapterIndex > 0 && n > 1);
        nextButton?.GameObject.SetActive(n > 1);
        bool more = n > 1 && currentChapterIndex < n - 1;
        nextArrowIcon?.SetActive(more);
        nextCloseIcon?.SetActive(!more);
    }

    private void ShowStatus()
    {
        bool allWon = AllWon;
        int c = chaptersManager!.GetChapterIndex();
        completedStatus?.SetActive(!allWon && currentChapterIndex < c);
        currentStatus?.SetActive(!allWon && currentChapterIndex == c);
        closedStatus?.SetActive(!allWon && c < currentChapterIndex);
        allWonStatus?.SetActive(allWon);
        if (enterLevelButtonText)
        {
            if (allWon) ShowLevelLabel(replayLabel, chaptersManager.GetTotalLevelCount());
            else if (currentChapterIndex == c && currentStatus)
                ShowLevelLabel(playLabel, chaptersManager.currentLevelIndex + 1);
        }
        if (levelNameText) levelNameText!.Text = LevelToPlay()?.levelName ?? string.Empty;
        ShowChapterView();
    }

    // The play button's words are written into its label's own letters: showing the page makes no text.
    private readonly CompositeFormat playLabel = CompositeFormat.Parse(PlayLabelFormat), replayLabel = CompositeFormat.Parse(ReplayLabelFormat);

    private void ShowLevelLabel(CompositeFormat format, int level)
    {
        Span<char> text = stackalloc char[48];
        if (text.TryWrite(CultureInfo.InvariantCulture, format, out int written, level)) enterLevelButtonText!.SetText(text[..written]);
        else enterLevelButtonText!.Text = string.Format(CultureInfo.InvariantCulture, format, level);
    }

    // Once every level is won the play button replays the last one.
    private LevelData? LevelToPlay()
    {
        if (!AllWon) return chaptersManager!.GetCurrentLevel();
        var last = chaptersManager!.GetChapterData(ChapterCount - 1);
        return last?.GetLevel(last.GetLevelCount() - 1);
    }

    private void ShowProgress(ChapterData?[] all)
    {
        var chapter = chaptersManager!.GetChapterData(currentChapterIndex);
        int count = chapter?.GetLevelCount() ?? 0;
        if (!chapterProgressBar || chapter is null || count == 0) return;
        float p = Progress(chaptersManager.currentLevelIndex, StartOffset(all, currentChapterIndex), count);
        chapterProgressBar!.FillAmount = p;
        if (chapterProgressText) chapterProgressText!.SetText(WritePercent(p, stackalloc char[12]));
    }

    /// <summary>The share of the chapter's levels won: the index past the chapter's start, within its count.</summary>
    public static float Progress(int currentLevelIndex, int chapterStart, int levelCount) =>
        Math.Clamp(currentLevelIndex - chapterStart, 0, levelCount) / (float)levelCount;

    public static string PercentText(float progress) => WritePercent(progress, stackalloc char[12]).ToString();

    /// <summary>The longest share's text, "100%": the progress label keeps room for it.</summary>
    public const int PercentLength = 4;

    /// <summary>The share as a whole percent written into a buffer, so that showing it makes no string.</summary>
    public static ReadOnlySpan<char> WritePercent(float progress, Span<char> into)
    {
        Mathf.RoundToInt(progress * 100f).TryFormat(into, out int n, default, CultureInfo.InvariantCulture);
        into[n] = '%';
        return into[..(n + 1)];
    }

    private void BringBackMenu()
    {
        if (menuNavigation is null) return;
        menuNavigation.SetActive(true);
        var pauses = PauseManager.instance;
        if (pauses) pauses!.ForceClearAllPauses();
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.PlayLobbyMusic();
    }

    public void JumpToCurrentChapter()
    {
        int chapter = ChapterOfCurrentLevel();
        if (chapter < 0 || chapter == currentChapterIndex) return;
        currentChapterIndex = chapter;
        UpdateChapterDisplay();
    }

    public void ScrollToCurrentLevel()
    {
        StopRoutine(scrolling);
        scrolling = GameObject.ActiveInHierarchy ? Scroll().Start() : null;
    }

    /// <summary>A node starts: the page hides and the lobby music pauses.</summary>
    public void HideChapterView()
    {
        chapterView?.SetActive(false);
        menuNavigation?.SetActive(false);
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.StopLobbyMusic();
    }

    public void ShowChapterView() => chapterView?.SetActive(true);

    public void ShowPreviousChapter()
    {
        if (currentChapterIndex <= 0) return;
        currentChapterIndex--;
        TurnPage();
    }

    public void ShowNextChapter()
    {
        if (AllChapters is null || currentChapterIndex >= ChapterCount - 1) return;
        currentChapterIndex++;
        TurnPage();
        // Destroyed with the scene it was built in, the tutorial is told nothing.
        if (tutorial is Component { } alive && !alive) return;
        tutorial?.OnNextChapterHide();
    }

    private void TurnPage()
    {
        UpdateChapterDisplay();
        if (chapterViewAnim)
        {
            chapterViewAnim!.Rebind();
            chapterViewAnim.Update(0f);
        }
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.PlaySound(SoundsManager.SoundId.Page);
    }

    /// <summary>The running level's place in the chapter shown, or −1 when it is not in it.</summary>
    public int GetActiveLevelIndexInCurrentChapter()
    {
        var all = AllChapters;
        var chapter = chaptersManager ? chaptersManager!.GetChapterData(currentChapterIndex) : null;
        if (all is null || chapter is null) return -1;
        int local = chaptersManager!.currentLevelIndex - StartOffset(all, currentChapterIndex);
        return local >= 0 && local < chapter.GetLevelCount() ? local : -1;
    }

    public int GetGlobalLevelOffset(int currentChapter) => GetChapterStartOffset(currentChapter);

    public int GetChapterStartOffset(int targetChapter)
    {
        var all = AllChapters;
        return all is null ? 0 : StartOffset(all, targetChapter);
    }

    /// <summary>The levels of the chapters before the one asked for; 0 for a chapter not in the list.</summary>
    public static int StartOffset(ChapterData?[] all, int chapter)
    {
        if (chapter < 0 || chapter >= all.Length) return 0;
        int offset = 0;
        for (int i = 0; i < chapter; i++) offset += all[i]?.GetLevelCount() ?? 0;
        return offset;
    }

    /// <summary>
    /// The strip's horizontal position (0 left, 1 right) that brings a button at <paramref name="buttonX"/>
    /// (in the content's frame) to the middle of the view, clamped at the strip's ends.
    /// </summary>
    public static float ScrollTarget(float buttonX, float contentWidth, float contentPivotX, float viewportWidth)
    {
        if (contentWidth <= viewportWidth) return 0f;
        float range = contentWidth - viewportWidth;
        return Math.Clamp(buttonX + contentWidth * contentPivotX - viewportWidth / 2f, 0f, range) / range;
    }

    /// <summary>The scroll's ease: 3u² − 2u³.</summary>
    public static float SmoothStep(float u) => u * u * (3f - 2f * u);

    // The scroll runs in a kept body: a page shown again scrolls without making anything.
    private Scrolling? scrollBody;

    private Scrolling Scroll() => (scrollBody is not null && scrollBody.IsFreeFor(this) ? scrollBody : scrollBody = new Scrolling(this)).Anew();

    /// <summary>A frame after the rebuild (once the strip is laid out) the strip eases to the current level's button over the scroll's time.</summary>
    internal sealed class Scrolling(ChapterSlider slider) : KeptRoutine(slider)
    {
        private ScrollRect? scroll;
        private float start, goal, elapsed;
        private int phase;

        public Scrolling Anew()
        {
            Begin();
            phase = 0;
            return this;
        }

        protected override bool Step()
        {
            if (phase == 0)
            {
                // Measured a frame after the rebuild, once the strip is laid out.
                phase = 1;
                return Yield(null);
            }
            if (phase == 1)
            {
                var scrollRect = slider.levelsScrollRect;
                var content = slider.cachedContent;
                var viewport = slider.cachedViewport;
                int index = slider.GetActiveLevelIndexInCurrentChapter();
                if (!scrollRect || content is null || viewport is null || index < 0 || index >= content.ChildCount) return false;
                if (content.GetChild(index) is not RectTransform target) return false;
                LayoutRebuilder.ForceRebuildLayoutImmediate(content);
                float w = content.Rect.Width, v = viewport.Rect.Width;
                if (w <= v)
                {
                    scrollRect!.HorizontalNormalizedPosition = 0f;
                    return false;
                }
                float x = target.AnchoredPosition.X + (target.AnchorMin.X - content.Pivot.X) * w;
                goal = ScrollTarget(x, w, content.Pivot.X, v);
                scroll = scrollRect;
                start = scroll!.HorizontalNormalizedPosition;
                elapsed = 0f;
                phase = 2;
            }
            if (elapsed < slider.scrollDuration)
            {
                elapsed += Time.DeltaTime;
                float eased = SmoothStep(Math.Clamp(elapsed / slider.scrollDuration, 0f, 1f));
                scroll!.HorizontalNormalizedPosition = start + (goal - start) * eased;
                return Yield(null);
            }
            scroll!.HorizontalNormalizedPosition = goal;
            scroll = null;
            slider.scrolling = null;
            return false;
        }
    }

    // In the graph view the page is the level's map: after each node only the strip and the progress
    // follow, never the menu, the pauses or the lobby music mid-level.
    private void OnSublevelCompleted()
    {
        if (!chaptersManager || chaptersManager!.ShowInHorizontalUI) return;
        var all = AllChapters;
        if (all is null || all.Length == 0) return;
        var chapter = chaptersManager.GetChapterData(currentChapterIndex);
        if (chapter is not null && levelsDisplay) levelsDisplay!.DisplayLevels(chapter);
        ShowProgress(all);
    }
}
