/*
 * Tests the static bus that carries the level events, and the manager that turns one running level
 * index into a chapter and a level. The bus tests hang listeners on its events, raise them and
 * compare what was heard; as the bus is shared state, disposing the host clears it between tests.
 * The manager tests build small chapter lists with Manager and, where saving matters, put an index
 * in the stored settings with Save before the manager is made. Many of them also check the logged
 * warnings, which tell a missing save or missing data apart from an ordinary answer.
 */
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Run;

namespace Brakmoor.Tests.Run;

public class LevelBusTests : IDisposable
{
    // Its disposal drops what each test hung on the bus.
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A throwing listener is caught and logged under its event's name, and the raise goes on with
    /// the next. "finished" comes from a listener added after a throwing one, so the second event
    /// shows the same.
    /// </summary>
    [Fact]
    public void Listeners_run_in_order_and_a_failing_one_does_not_silence_the_rest()
    {
        using var log = new LogCapture();
        host.ExpectErrors("A listener failed");
        var heard = new List<string>();
        LevelBus.LevelCompleted += r => heard.Add($"first {r}");
        LevelBus.LevelCompleted += _ => throw new InvalidOperationException("panel broke");
        LevelBus.LevelCompleted += r => heard.Add($"save {r}");
        LevelBus.OnLevelFinished += () => throw new InvalidOperationException("broken");
        LevelBus.OnLevelFinished += () => heard.Add("finished");

        LevelBus.RaiseLevelCompleted(true);
        LevelBus.RaiseOnLevelFinished();

        Assert.Equal(new[] { "first True", "save True", "finished" }, heard);
        Assert.True(log.Contains("[LevelController.LevelCompleted] A listener failed", LogLevel.Error));
        Assert.True(log.Contains("[LevelController.OnLevelFinished] A listener failed", LogLevel.Error));
    }

    [Fact]
    public void Each_raise_reaches_its_own_event_only_and_a_listener_can_leave()
    {
        var heard = new List<string>();
        // Kept in a variable because -= has to be given the same delegate; a second lambda with
        // the same text would not be found.
        Action start = () => heard.Add("start");
        LevelBus.LevelStart += start;
        LevelBus.LevelLost += () => heard.Add("lost");
        LevelBus.OnEventCompleted += () => heard.Add("event");
        LevelBus.PVPBattleWinFirstFrame += () => heard.Add("pvp win first frame");
        LevelBus.PVPBattleLostFirstFrame += () => heard.Add("pvp lost first frame");
        LevelBus.PVPBattleLost += () => heard.Add("pvp battle lost");
        LevelBus.PVPLevelCompleted += () => heard.Add("pvp level completed");
        LevelBus.PVPLevelLost += () => heard.Add("pvp level lost");

        LevelBus.RaiseLevelStart();
        LevelBus.LevelStart -= start;
        // Nobody listens any more, so this raise must add no second "start" to the list.
        LevelBus.RaiseLevelStart();
        LevelBus.RaiseLevelLost();
        LevelBus.RaiseOnEventCompleted();
        LevelBus.RaisePVPBattleWinFirstFrame();
        LevelBus.RaisePVPBattleLostFirstFrame();
        LevelBus.RaisePVPBattleLost();
        LevelBus.RaisePVPLevelCompleted();
        LevelBus.RaisePVPLevelLost();

        // One entry for each raise, in the order of the raises: an event that also reached
        // another's listener would add an extra one.
        Assert.Equal(new[] { "start", "lost", "event", "pvp win first frame", "pvp lost first frame", "pvp battle lost", "pvp level completed", "pvp level lost" }, heard);
    }

    [Fact]
    public void A_listener_that_comes_and_goes_among_many_allocates_nothing_once_warm_and_keeps_the_order()
    {
        var heard = new List<int>();
        var many = new Action[40];
        for (int i = 0; i < many.Length; i++)
        {
            // A copy for each round: the lambdas would otherwise share the loop variable, which is
            // 40 by the time they run, and none would record anything.
            int n = i;
            LevelBus.OnEventCompleted += many[i] = () => { if (n < 2) heard.Add(n); };
        }
        Action visitor = () => heard.Add(-1);
        // Joins and leaves two events. With plain multicast delegates, joining a list of 40 would
        // make a new delegate each time, which the byte count below would show.
        void Visit()
        {
            LevelBus.OnEventCompleted += visitor;
            LevelBus.LevelStart += visitor;
            LevelBus.OnEventCompleted -= visitor;
            LevelBus.LevelStart -= visitor;
        }
        // One unmeasured visit first, so that room made on first use is not counted.
        Visit();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Visit();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        LevelBus.OnEventCompleted += visitor;
        LevelBus.OnEventCompleted -= many[0];
        LevelBus.RaiseOnEventCompleted();
        LevelBus.RaiseLevelStart();
        // Listener 0 has left and those from 2 on record nothing, so listener 1 is heard before
        // the visitor that joined last. LevelStart adds nothing, as the visitor left it on every
        // visit.
        Assert.Equal([1, -1], heard);
    }

    [Fact]
    public void Disposing_the_host_drops_every_listener_and_leaves_challenge_mode()
    {
        int heard = 0;
        LevelBus.LevelStart += () => heard++;
        LevelBus.OnLevelFinished += () => heard++;
        LevelBus.IsPVPMode = true;
        // The class's own Dispose disposes the host again after the test, so the host has to bear
        // a second call.
        host.Dispose();
        LevelBus.RaiseLevelStart();
        LevelBus.RaiseOnLevelFinished();
        Assert.Equal(0, heard);
        Assert.False(LevelBus.IsPVPMode);
    }
}

/// <summary>
/// Covers the manager's level lookup, its loading and saving of the index, and how it answers when
/// data or the save is missing.
/// </summary>
public class ChaptersManagerTests
{
    /// <summary>Chapters of these many levels; a negative count is an unset chapter entry.</summary>
    private static ChaptersManager Manager(params int[] levelsPerChapter)
    {
        // Entries start as null and a negative count leaves them so. Manager(3, -1, 4) gives
        // chapters at 0 and 2 with seven levels in all, named by place, such as "c2l0".
        var chapters = new Chapters { allChapters = new ChapterData?[levelsPerChapter.Length] };
        for (int c = 0; c < levelsPerChapter.Length; c++)
        {
            if (levelsPerChapter[c] < 0) continue;
            var chapter = new ChapterData { chapterName = $"c{c}" };
            for (int l = 0; l < levelsPerChapter[c]; l++) chapter.levels.Add(new LevelData { levelName = $"c{c}l{l}" });
            chapters.allChapters[c] = chapter;
        }
        var manager = new GameObject("Chapters").AddComponent<ChaptersManager>();
        manager.chapters = chapters;
        return manager;
    }

    /// <summary>
    /// With 3, unset and 4 levels, index 6 is 6 − 3 = 3 in the last chapter, so "c2l3". The chapter
    /// number is the place in the list with unset entries counted, hence 2 and not 1.
    /// </summary>
    [Theory]
    [InlineData(0, "c0l0", 0)]
    [InlineData(2, "c0l2", 0)]
    [InlineData(3, "c2l0", 2)]   // the unset entry holds no index
    [InlineData(6, "c2l3", 2)]
    [InlineData(7, null, -1)]    // past the last level: every level is won
    [InlineData(-1, null, -1)]
    public void The_flat_level_index_counts_through_the_chapters(int index, string? level, int chapter)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var manager = Manager(3, -1, 4);
        manager.currentLevelIndex = index;

        Assert.Equal(level, manager.GetCurrentLevel()?.levelName);
        Assert.Equal(chapter, manager.GetChapterIndex());
        Assert.Equal(level is null, log.Contains($"Level with index {index} not found!", LogLevel.Warning));
        // Only one past the last level, 3 + 4 = 7, means that all is won; −1 finds no level either
        // but must not count as a win.
        Assert.Equal(index == 7, manager.AreAllLevelsCompleted());
        Assert.Same(manager, ChaptersManager.instance);
    }

    /// <summary>The scene's save over the stored settings, holding the given level index.</summary>
    private static SaveLoad Save(int stored)
    {
        // The value is stored before the component is made, so that it is there when the save
        // first reads it.
        StoredSettings.SetInt(SaveLoad.CURRENT_LEVEL_KEY, stored);
        StoredSettings.Save();
        return new GameObject(nameof(SaveLoad)).AddComponent<SaveLoad>();
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(-3, 0)]    // a damaged store reads as a fresh start
    public void The_index_is_read_from_the_save_when_the_manager_is_made(int stored, int index)
    {
        using var host = new HeadlessHost();
        ChaptersManager? manager = null;
        // Arguments are evaluated before the call, so the save exists by the time the manager is
        // built and reads its index.
        host.Build(() => manager = ChaptersSceneBuilder.Build(new Chapters(), null, Save(stored)));
        Assert.Equal(index, manager!.currentLevelIndex);
        Assert.Equal(index + 1, manager.CurrentLevelNumber);
    }

    [Fact]
    public void A_level_up_is_saved_at_once_and_a_reset_goes_back_to_the_first_level()
    {
        using var host = new HeadlessHost();
        ChaptersManager? manager = null;
        host.Build(() => manager = ChaptersSceneBuilder.Build(new Chapters(), null, Save(2)));
        var store = (MemoryKeyValueStore)StoredSettings.Store;

        manager!.LevelUp();
        Assert.Equal(3, manager.currentLevelIndex);
        Assert.Equal(3, store.GetInt(SaveLoad.CURRENT_LEVEL_KEY));
        // A clean store shows that the new index was written out in the same call and does not
        // wait for a later save.
        Assert.False(store.IsDirty);
        manager.ResetLevel();

        Assert.Equal(0, manager.currentLevelIndex);
        Assert.Equal(0, store.GetInt(SaveLoad.CURRENT_LEVEL_KEY));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Without_a_save_the_index_stays_in_memory_and_each_use_of_the_save_says_so()
    {
        using var host = new HeadlessHost();
        // Captures before the manager is made, so that warnings given during its making are caught
        // too.
        using var log = new LogCapture();
        var manager = Manager(3);
        manager.currentLevelIndex = 2;

        // The index goes from 2 to 3 and back to 0 in memory alone, and each step logs its own
        // warning instead of failing.
        manager.LevelUp();
        manager.ResetLevel();
        manager.LoadSaves();

        Assert.Equal(0, manager.currentLevelIndex);
        Assert.True(log.Contains("[ChaptersManager] SaveLoad not found!", LogLevel.Warning));
        Assert.True(log.Contains("[ChaptersManager] SaveLoad instance not found! Cannot save level", LogLevel.Warning));
        Assert.True(log.Contains("[ChaptersManager] SaveLoad instance not found! Cannot reset level", LogLevel.Warning));
        Assert.True(log.Contains("[ChaptersManager] SaveLoad instance not found! Using default level 0", LogLevel.Warning));
    }

    [Fact]
    public void Without_chapter_data_there_is_no_level_and_no_chapter()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var manager = new GameObject("Chapters").AddComponent<ChaptersManager>();
        Assert.Null(manager.GetCurrentLevel());
        Assert.Equal(-1, manager.GetChapterIndex());
        // One warning for each of the two queries.
        Assert.Equal(2, log.Count("Chapters data is not assigned!"));
    }

    [Fact]
    public void Unset_chapter_data_answers_with_the_warning_and_no_level()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var manager = new GameObject("Chapters").AddComponent<ChaptersManager>();
        manager.chapters = new Chapters { allChapters = null! };

        Assert.Null(manager.GetCurrentLevel());
        Assert.Equal(-1, manager.GetChapterIndex());
        Assert.Null(manager.GetCurrentChapterData());
        Assert.Null(manager.GetChapterData(0));
        // Three warnings for four queries: they all answer without a result, but not each of them
        // warns.
        Assert.Equal(3, log.Count("Chapters data is not assigned!"));
    }

    [Fact]
    public void A_chapter_whose_levels_are_unset_holds_no_index()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var manager = Manager(1, 2);
        // The chapter entry itself stays set; only its list of levels is null, which has to count
        // as zero levels.
        manager.chapters!.allChapters[0]!.levels = null!;
        manager.currentLevelIndex = 1;

        // Index 1 is the second level of chapter 1. Had the first chapter still counted its one
        // level, the answer would be "c1l0".
        Assert.Equal("c1l1", manager.GetCurrentLevel()?.levelName);
        Assert.Equal(1, manager.GetChapterIndex());
        manager.currentLevelIndex = 2;
        Assert.Null(manager.GetCurrentLevel());
        Assert.Equal(-1, manager.GetChapterIndex());
        Assert.True(log.Contains("Level with index 2 not found!", LogLevel.Warning));
    }

    [Fact]
    public void A_second_chapter_manager_removes_itself_but_a_destroyed_one_is_replaced()
    {
        using var host = new HeadlessHost();
        var first = Manager(1);
        var second = new GameObject("More chapters").AddComponent<ChaptersManager>();
        // The second manager's removal is complete after a frame, while the first one remains the
        // instance.
        host.Step();
        Assert.Same(first, ChaptersManager.instance);
        Assert.False(EngineObject.Exists(second));

        // Destroyed at once, without a frame between, so the next manager must already see that
        // the old instance is gone.
        EngineObject.DestroyImmediate(first.GameObject);
        var third = new GameObject("New chapters").AddComponent<ChaptersManager>();
        Assert.Same(third, ChaptersManager.instance);
    }
}
