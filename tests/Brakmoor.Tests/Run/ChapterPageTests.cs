/*
 * Builds the chapter page on a headless canvas over made-up chapters and checks its texts, status
 * marks, arrows, level buttons, scrolling and allocations. Build wires the page, the chapters
 * manager and the labels outside the page, sets the level index and takes one step, so it must
 * come first in a test that reads the page. The index counts levels from 0 across the chapters,
 * while the numbers shown count from 1. Progress, percent text and scroll target are also checked
 * directly through static methods of ChapterSlider.
 */
using Brakmoor.Boot;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Tests.Run;

public class ChapterPageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no page or host carries over.
    /// </summary>
    private readonly HeadlessHost host = new();
    private ChapterSlider page = null!;
    private ChaptersManager chapters = null!;
    private GameObject menuBar = null!;

    public void Dispose() => host.Dispose();

    /// <summary>A chapter page over chapters of the given sizes, at a level index, on a 1080-wide canvas.</summary>
    private void Build(int index, params int[] sizes)
    {
        // The page is built from loaded art, so a failed load stops the test here.
        Assert.True(GameBoot.LoadArt(GameBoot.ContentFolder));
        host.Build(() =>
        {
            var go = new GameObject("Canvas");
            go.AddComponent<Canvas>();
            go.AddComponent<CanvasScaler>();
            chapters = new GameObject("Chapters").AddComponent<ChaptersManager>();
            // Select passes each size with its position, which becomes the chapter number in
            // MakeChapter.
            chapters.chapters = new Chapters { allChapters = sizes.Select(MakeChapter).ToArray<ChapterData?>() };
            var button = Fill(go.Transform, "PlayButton").GameObject.AddComponent<Button>();
            Label(Fill(button.Transform, "Label"), "PLAY", 60f, Brakmoor.Platform.Color.White);
            var root = Fill(go.Transform, "Menu");
            page = ChapterPageBuilder.Build(root.GameObject, Fill(root, "Page"), chapters, null, button, out _);
            menuBar = Fill(root, "Bar").GameObject;
            page.menuNavigation = menuBar;
            page.levelNameText = Label(Fill(go.Transform, "Banner"), "", 40f, Brakmoor.Platform.Color.White);
        });
        host.ExpectErrors(); // none
        // With sizes 5 and 10, index 7 is the third level of the second chapter.
        chapters.currentLevelIndex = index;
        host.Step();
    }

    /// <summary>
    /// Titles count from 1 but level names from 0, so "Level 1.2" is the third level of the second
    /// chapter.
    /// </summary>
    private static ChapterData MakeChapter(int size, int chapter) => new()
    {
        title = $"Chapter {chapter + 1}",
        chapterName = $"Road {chapter + 1}",
        levels = Enumerable.Range(0, size).Select(i => new LevelData { levelName = $"Level {chapter}.{i}" }).ToList(),
    };

    /// <summary>
    /// Read from the strip on each use, so it follows the chapter shown. A test that needs the
    /// earlier buttons must copy them first.
    /// </summary>
    private IEnumerable<LevelButton> Buttons => page.levelsDisplay!.levelButtons;

    [Fact]
    public void Index_seven_in_a_second_chapter_of_ten_from_offset_five_plays_level_eight_at_twenty_percent()
    {
        Build(7, 5, 10);

        Assert.Equal(1, page.currentChapterIndex);
        Assert.Equal("PLAY LEVEL 8", page.enterLevelButtonText!.Text);
        Assert.Equal("Level 1.2", page.levelNameText!.Text);
        // Two of the chapter's ten levels lie before index 7: (7 - 5) / 10.
        Assert.Equal(0.2f, page.chapterProgressBar!.FillAmount, 5);
        Assert.Equal("20%", page.chapterProgressText!.Text);
        Assert.True(page.currentStatus!.ActiveSelf);
        Assert.False(page.completedStatus!.ActiveSelf || page.closedStatus!.ActiveSelf || page.allWonStatus!.ActiveSelf);
        // Numbering runs on from the chapter before: its five levels make this chapter start at 6
        // and end at 15.
        Assert.Equal(Enumerable.Range(6, 10).Select(n => "lv." + n), Buttons.Select(b => b.levelNumberText!.Text));
        Assert.Equal([6, 7], Buttons.Where(b => b.isCompleted).Select(b => b.displayLevelNumber));
        Assert.Equal([8], Buttons.Where(b => b.isAvailable).Select(b => b.displayLevelNumber));
        Assert.Equal(Enumerable.Range(9, 7), Buttons.Where(b => b.isLocked).Select(b => b.displayLevelNumber));
        Assert.All(Buttons, b => Assert.Equal(b.isLocked, b.lockedOverlay!.ActiveSelf));
        Assert.All(Buttons, b => Assert.Equal(b.isCompleted, b.completedMark!.ActiveSelf));
        Assert.All(Buttons, b => Assert.Equal(!b.isLocked, b.button!.Interactable));
        // Counted from 0 within the chapter, 7 - 5 = 2.
        Assert.Equal(2, page.GetActiveLevelIndexInCurrentChapter());
        Assert.True(menuBar.ActiveSelf);
    }

    /// <summary>
    /// Progress is (index - start) / count held to 0..1: (2 - 5) / 10 gives 0 and (30 - 5) / 10
    /// gives 1. Halves round to the even number, so 12.5 becomes 12 and 62.5 becomes 62.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 8, "12%")] // 12.5 % to the even neighbour
    [InlineData(5, 0, 8, "62%")] // 62.5 %
    [InlineData(2, 5, 10, "0%")] // before the chapter
    [InlineData(30, 5, 10, "100%")]
    public void The_progress_counts_the_levels_won_in_the_chapter(int index, int start, int count, string text) =>
        Assert.Equal(text, ChapterSlider.PercentText(ChapterSlider.Progress(index, start, count)));

    [Theory]
    // chapters, shown -> previous, next, arrow icon (else the close icon)
    [InlineData(1, 0, false, false, false)]
    [InlineData(2, 0, false, true, true)]
    [InlineData(2, 1, true, true, false)]
    [InlineData(3, 1, true, true, true)]
    [InlineData(3, 2, true, true, false)]
    public void The_arrows_follow_the_chapter_count(int count, int shown, bool previous, bool next, bool arrow)
    {
        Build(0, Enumerable.Repeat(3, count).ToArray());
        // The page opens on the first chapter, as the index is 0, and each press moves it one
        // further.
        for (int i = 0; i < shown; i++) page.nextButton!.OnClick.Invoke();

        Assert.Equal(shown, page.currentChapterIndex);
        Assert.Equal(previous, page.previousButton!.GameObject.ActiveSelf);
        Assert.Equal(next, page.nextButton!.GameObject.ActiveSelf);
        Assert.Equal(arrow, page.nextArrowIcon!.ActiveSelf);
        // ActiveSelf is the icon's own flag, so with a single chapter the close icon is set even
        // though the next button is hidden.
        Assert.Equal(!arrow, page.nextCloseIcon!.ActiveSelf);
        // At either end the arrows do nothing.
        if (!arrow) page.ShowNextChapter();
        if (!previous) page.ShowPreviousChapter();
        Assert.Equal(shown, page.currentChapterIndex);
    }

    [Fact]
    public void Another_chapter_shows_its_status_and_no_level_to_play()
    {
        // Index 7 lies in the second chapter, so the third is still closed and the first already
        // won.
        Build(7, 5, 10, 4);
        page.ShowNextChapter();
        Assert.True(page.closedStatus!.ActiveSelf);
        // The banner still names the level the play button starts.
        Assert.Equal("Level 1.2", page.levelNameText!.Text);
        Assert.DoesNotContain(Buttons, b => b.isAvailable);
        // No button here can be played, and -1 says so.
        Assert.Equal(-1, page.GetActiveLevelIndexInCurrentChapter());
        // Twice back: from the third chapter over the second to the first.
        page.ShowPreviousChapter();
        page.ShowPreviousChapter();
        Assert.True(page.completedStatus!.ActiveSelf);
        Assert.Equal("100%", page.chapterProgressText!.Text);
        // The play button keeps to the level index, not to the chapter being looked at.
        Assert.Equal("PLAY LEVEL 8", page.enterLevelButtonText!.Text);
    }

    [Fact]
    public void Once_every_level_is_won_the_page_says_so_and_offers_the_last_level_again()
    {
        // Five and four levels have indexes 0 to 8, so 9 is one past the last. The page falls back
        // to the last chapter and its last level.
        Build(9, 5, 4);
        Assert.Equal(1, page.currentChapterIndex);
        Assert.True(page.allWonStatus!.ActiveSelf);
        Assert.False(page.currentStatus!.ActiveSelf || page.closedStatus!.ActiveSelf || page.completedStatus!.ActiveSelf);
        Assert.Equal("REPLAY LEVEL 9", page.enterLevelButtonText!.Text);
        Assert.Equal("Level 1.3", page.levelNameText!.Text);
        Assert.Equal("100%", page.chapterProgressText!.Text);
    }

    /// <summary>
    /// The target is (x + pivot * w - v / 2) / (w - v), held to 0..1. In the last row x is measured
    /// from the content's middle: (0 + 950 - 470) / 960 = 0.5. A strip narrower than its view has
    /// nowhere to scroll and gives 0.
    /// </summary>
    [Theory]
    [InlineData(95f, 1900f, 0f, 940f, 0f)]      // near the left end: clamped
    [InlineData(950f, 1900f, 0f, 940f, 0.5f)]    // centred: (950 - 470) / 960
    [InlineData(1805f, 1900f, 0f, 940f, 1f)]    // near the right end
    [InlineData(50f, 900f, 0f, 940f, 0f)]       // a strip narrower than its view
    [InlineData(0f, 1900f, 0.5f, 940f, 0.5f)]    // the content's pivot counts
    public void The_scroll_brings_the_next_level_to_the_middle_within_the_strip(float x, float w, float pivot, float v, float target) =>
        Assert.Equal(target, ChapterSlider.ScrollTarget(x, w, pivot, v), 4);

    [Fact]
    public void The_strip_glides_to_the_next_level_in_half_a_second()
    {
        Build(12, 5, 10);
        var scroll = page.levelsScrollRect!;
        float w = page.levelsDisplay!.levelsContainer!.Rect.Width;
        float v = ((RectTransform)scroll.Transform).Rect.Width;
        // Index 12 is the eighth button of the second chapter, so its middle lies seven and a half
        // steps along.
        float goal = ChapterSlider.ScrollTarget(LevelsDisplay.ButtonStep * 7.5f, w, 0f, v);
        // A goal held at either end would not show that the strip stops at the button itself.
        Assert.True(goal > 0.5f && goal < 1f, $"goal {goal}");
        host.AdvanceGameSeconds(0.25f);
        // Half the time has passed, where the smooth step is also at one half; the wide range
        // leaves room for frame timing.
        Assert.InRange(scroll.HorizontalNormalizedPosition, 0.2f * goal, 0.8f * goal);
        host.AdvanceGameSeconds(0.35f);
        Assert.Equal(goal, scroll.HorizontalNormalizedPosition, 3);
        Assert.Equal(0.5f, ChapterSlider.SmoothStep(0.5f), 5);
    }

    // Scrolled again from the strip's start, the strip takes the first glide's path frame by frame, and once warm a
    // scroll's start makes nothing.
    [Fact]
    public void A_scroll_started_again_glides_as_the_first_and_makes_nothing_once_warm()
    {
        Build(12, 5, 10);
        var scroll = page.levelsScrollRect!;
        // Lets the glide begun by the build finish, so it cannot move the strip during the
        // measured ones.
        host.AdvanceGameSeconds(1f);
        // Puts the strip back to its start, begins a glide and records 50 frames of it. Only the
        // call that begins the glide is measured; the list is made before the count is taken, and
        // the frames run after it.
        List<float> Glide(out long made)
        {
            scroll.HorizontalNormalizedPosition = 0f;
            var path = new List<float>(64);
            long before = GC.GetAllocatedBytesForCurrentThread();
            page.ScrollToCurrentLevel();
            made = GC.GetAllocatedBytesForCurrentThread() - before;
            for (int frame = 0; frame < 50; frame++)
            {
                host.Step();
                path.Add(scroll.HorizontalNormalizedPosition);
            }
            return path;
        }
        var first = Glide(out _);
        // An extra run to warm up, so that one-time allocations do not count against the third.
        Glide(out _);
        var warm = Glide(out long made);

        Assert.Equal(first, warm);
        Assert.InRange(first[0], 0f, 0.01f);
        // More than 20 different positions show a glide and not a jump.
        Assert.True(first[^1] > 0.5f && first.Distinct().Count() > 20, string.Join(" ", first));
        Assert.Equal(0, made);
    }

    // The menu coming back after a fight shows the chapter's share again: written into the label's own letters, it makes nothing.
    [Fact]
    public void The_share_shown_again_as_the_menu_comes_back_is_written_without_allocating()
    {
        Build(7, 5, 10);
        // Two calls warm the path before the third is measured.
        page.UpdateChapterDisplay();
        page.UpdateChapterDisplay();

        long before = GC.GetAllocatedBytesForCurrentThread();
        page.UpdateChapterDisplay();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("20%", page.chapterProgressText!.Text);
        Assert.Equal(0, made);
        // Index 15 is 5 + 10, just past the chapter, so the text must really change and not only
        // be kept.
        chapters.currentLevelIndex = 15;
        page.UpdateChapterDisplay();
        Assert.Equal("100%", page.chapterProgressText.Text);
    }

    [Fact]
    public void The_strip_first_put_away_after_the_page_is_built_keeps_its_buttons_without_allocating()
    {
        Build(7, 5, 10, 4);
        // Copied, because clearing the strip empties the list that Buttons reads.
        var shown = Buttons.ToList();

        long before = GC.GetAllocatedBytesForCurrentThread();
        page.levelsDisplay!.ClearLevels();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(Buttons);

        // Shown again, the strip has the same buttons back.
        page.levelsDisplay.DisplayLevels(chapters.GetChapterData(1));
        // The order counts as well: the first button must again stand for level 6.
        Assert.Equal(shown, Buttons);
        Assert.Equal(Enumerable.Range(6, 10).Select(n => "lv." + n), Buttons.Select(b => b.levelNumberText!.Text));
        Assert.Equal("PLAY LEVEL 8", page.enterLevelButtonText!.Text);
    }

    [Fact]
    public void Paging_the_chapters_shows_each_strip_with_the_buttons_it_had_first_in_order_and_makes_no_copies()
    {
        Build(7, 5, 10, 4);
        var content = page.levelsDisplay!.levelsContainer!;
        // Goes from the second chapter to the third, back, and on to the first, so each chapter
        // has been shown once before the copies are counted.
        page.ShowNextChapter();
        page.ShowPreviousChapter();
        page.ShowPreviousChapter();
        int copies = content.ChildCount;
        var madeSoFar = Enumerable.Range(0, copies).Select(i => content.GetChild(i).GameObject).ToHashSet();

        page.ShowNextChapter();
        page.ShowNextChapter();
        Assert.Equal(copies, content.ChildCount);
        // The four buttons of the last chapter are the content's first children, in order, the rest hidden.
        Assert.Equal(Enumerable.Range(16, 4).Select(n => "lv." + n), Buttons.Select(b => b.levelNumberText!.Text));
        Assert.Equal(Buttons.Select(b => b.GameObject), Enumerable.Range(0, 4).Select(i => content.GetChild(i).GameObject));
        Assert.Equal(["Level 16", "Level 17", "Level 18", "Level 19"], Buttons.Select(b => b.GameObject.Name));
        // The larger chapters left more buttons in the content than the four needed; they stay
        // there, inactive.
        Assert.Equal(4, Enumerable.Range(0, copies).Count(i => content.GetChild(i).GameObject.ActiveSelf));
        Assert.All(Buttons, b => Assert.True(b.isLocked && b.lockedOverlay!.ActiveSelf && !b.completedMark!.ActiveSelf && !b.button!.Interactable));

        page.ShowPreviousChapter();
        Assert.Equal(copies, content.ChildCount);
        // The count alone would not notice a button destroyed and made anew, so each child is
        // looked up among the earlier ones.
        Assert.All(Enumerable.Range(0, copies), i => Assert.Contains(content.GetChild(i).GameObject, madeSoFar));
        // Buttons that were locked in the last chapter must have lost that look, with marks and
        // overlays set afresh for this one.
        Assert.Equal([6, 7], Buttons.Where(b => b.isCompleted && b.completedMark!.ActiveSelf && !b.lockedOverlay!.ActiveSelf).Select(b => b.displayLevelNumber));
        Assert.Equal([8], Buttons.Where(b => b.isAvailable && b.button!.Interactable).Select(b => b.displayLevelNumber));

        // Warm, a strip shown again allocates nothing.
        var chapter = chapters.GetChapterData(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        page.levelsDisplay.DisplayLevels(chapter);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
