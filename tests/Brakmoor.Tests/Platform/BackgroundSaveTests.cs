using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Storage;
using Brakmoor.SaveCrash;

namespace Brakmoor.Tests.Platform;

/// <summary>
/// The file store's background writer: a save hands a snapshot over, the newest waiting one is written,
/// and the wait points make sure what was handed over is on disk.
/// </summary>
public class BackgroundSaveTests
{
    /// <summary>How long a held writer waits before it goes on by itself: a wait point that did not wait reads the disk well before.</summary>
    private static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(300);

    private static FileKeyValueStore InBackground(string folder)
    {
        var store = FileKeyValueStore.InFolder(folder);
        store.WriteInBackground();
        return store;
    }

    private static int OnDisk(string folder, string key = "level") => FileKeyValueStore.InFolder(folder).GetInt(key, -1);

    [Fact]
    public void Saves_handed_over_while_the_writer_works_are_written_once_as_the_newest()
    {
        using var dir = new TempFolder();
        var store = InBackground(dir.Path);
        using var busy = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int writes = 0;
        SaveSteps.Tell(store, step =>
        {
            if (step != SaveSteps.TemporaryWritten) return;
            Interlocked.Increment(ref writes);
            busy.Set();
            release.Wait(TimeSpan.FromSeconds(10));
        });

        store.SetInt("level", 1);
        Assert.True(store.Save());
        Assert.True(busy.Wait(TimeSpan.FromSeconds(10)));
        for (int level = 2; level <= 5; level++)
        {
            store.SetInt("level", level);
            Assert.True(store.Save());
        }
        release.Set();
        Assert.True(store.Flush());

        // Two writes: the first, and the last of the four that came while it was written.
        Assert.Equal(2, writes);
        Assert.Equal(5, store.SnapshotsHandedOver);
        Assert.True(store.Save());
        Assert.Equal(5, store.SnapshotsHandedOver); // nothing changed: nothing handed over
        Assert.Equal(5, OnDisk(dir.Path));
        // The backup is the file as it stood before the last write, copied from memory.
        Assert.Equal(1, ReadBackup(store, dir));
    }

    [Fact]
    public void A_save_handed_over_allocates_nothing_on_the_game_thread_once_warm_and_each_reaches_the_disk()
    {
        using var dir = new TempFolder();
        var store = InBackground(dir.Path);
        store.SetString("name", "Brakmoor");
        for (int level = 1; level <= 3; level++)
        {
            store.SetInt("level", level);
            Assert.True(store.Save());
            Assert.True(store.Flush());
        }

        long allocated = 0;
        for (int level = 4; level <= 12; level++)
        {
            store.SetInt("level", level);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(store.Save());
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (level % 3 == 0) Assert.True(store.Flush());
        }
        Assert.True(store.Flush());

        Assert.Equal(0, allocated);
        Assert.Equal(12, OnDisk(dir.Path));
        Assert.Equal("Brakmoor", FileKeyValueStore.InFolder(dir.Path).GetString("name", ""));
    }

    // A first-time player's store opens empty and gains its keys in play: each new key set and saved (a tutorial's
    // first step) takes room made when the store opened, in the settings and in the writer's table, up to the
    // room there is; the keys reach the disk as any other.
    [Fact]
    public void New_keys_set_and_saved_in_play_allocate_nothing_on_the_game_thread_and_reach_the_disk()
    {
        using var dir = new TempFolder();
        var store = InBackground(dir.Path);
        var keys = Enumerable.Range(0, MemoryKeyValueStore.RoomForNewKeys).Select(i => $"step{i}").ToArray();
        store.SetInt("level", 1);
        Assert.True(store.Save());
        Assert.True(store.Flush());

        long allocated = 0;
        for (int i = 1; i < keys.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            store.SetInt(keys[i], i);
            Assert.True(store.Save());
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(store.Flush());
        }

        Assert.Equal(0, allocated);
        var reopened = FileKeyValueStore.InFolder(dir.Path);
        Assert.Equal(keys.Length, reopened.Count);
        Assert.Equal(keys.Length - 1, reopened.GetInt(keys[^1], -1));
        Assert.Equal(1, reopened.GetInt("level", -1));
    }

    private static byte[] Items(int count) =>
        System.Text.Encoding.UTF8.GetBytes("{\"items\":[" + string.Join(",", Enumerable.Repeat("{\"itemID\":\"sw\u00f6rd\",\"iteration\":4}", count)) + "]}");

    [Fact]
    public void A_record_that_grows_comes_back_after_a_delete_or_comes_first_to_a_reserved_key_saves_without_allocating_and_the_file_is_what_a_fresh_store_writes()
    {
        using var dir = new TempFolder();
        var store = InBackground(dir.Path);
        // Warm: each key met once but the reserved one, the chest's items stored and cleared once, the gear of one item.
        store.Reserve("event");
        Assert.False(store.HasKey("event"));
        store.SetStringUtf8("gear", Items(1));
        store.SetStringUtf8("pending", Items(1));
        Assert.True(store.Save());
        store.DeleteKey("pending");
        Assert.True(store.Save());
        Assert.True(store.Flush());

        // The gear grows as items are worn (to some 3 KB), a chest's items come and go.
        var grown = new[] { Items(10), Items(50), Items(100) };
        long allocated = 0;
        foreach (var record in grown)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            store.SetStringUtf8("event", record);
            store.SetStringUtf8("pending", record);
            store.SetStringUtf8("gear", record);
            bool saved = store.Save();
            store.DeleteKey("pending");
            saved &= store.Save();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(saved);
            Assert.True(store.Flush());
        }

        Assert.Equal(0, allocated);
        using var fresh = new TempFolder();
        var once = FileKeyValueStore.InFolder(fresh.Path);
        once.SetStringUtf8("gear", grown[^1]);
        once.SetStringUtf8("event", grown[^1]);
        Assert.True(once.Save());
        Assert.Equal(File.ReadAllBytes(once.Path), File.ReadAllBytes(store.Path));
    }

    [Fact]
    public void A_key_deleted_and_set_again_holds_only_what_was_set_last()
    {
        using var dir = new TempFolder();
        var store = InBackground(dir.Path);
        store.SetStringUtf8("key", Items(3));
        Assert.True(store.Save());
        store.DeleteKey("key");
        Assert.False(store.HasKey("key"));
        Assert.True(store.Save());
        store.SetInt("key", 7);
        Assert.True(store.Save());
        Assert.True(store.Flush());
        Assert.Equal(7, OnDisk(dir.Path, "key"));
        Assert.Equal(7, store.GetInt("key", -1));

        store.DeleteKey("key");
        store.SetString("key", "plain");
        Assert.True(store.Save());
        Assert.True(store.Flush());
        Assert.Equal("plain", FileKeyValueStore.InFolder(dir.Path).GetString("key", ""));
        Assert.True(store.TryGetValue("key", out var held));
        Assert.Equal(StoredValueKind.String, held.Kind);
    }

    /// <summary>Asks for a save several times in its update, then changes more in its late update without asking.</summary>
    private sealed class Asker : Component
    {
        public FileKeyValueStore store = null!;
        public int asks = 3;
        public int handedOverMidFrame = -1;
        public int handedOverAtUpdate = -1;
        // Set in an update after the asks' frame, without asking: no snapshot holds it until the next ask.
        public int unasked = -1;

        protected override void Update()
        {
            handedOverAtUpdate = store.SnapshotsHandedOver;
            if (unasked >= 0) StoredSettings.SetInt("level", unasked);
            for (int i = 1; i <= asks; i++)
            {
                StoredSettings.SetInt("level", i);
                Assert.True(StoredSettings.Save());
            }
        }

        protected override void LateUpdate()
        {
            handedOverMidFrame = store.SnapshotsHandedOver;
            StoredSettings.SetInt("gold", 40);
        }
    }

    [Fact]
    public void Saves_asked_for_in_one_frame_are_one_snapshot_taken_before_the_next_frame_works_holding_all_the_frame_changed()
    {
        using var dir = new TempFolder();
        var store = InBackground(dir.Path);
        using var host = new HeadlessHost();
        StoredSettings.Use(store);
        var asker = new GameObject("asker").AddComponent<Asker>();
        asker.store = store;
        host.Step();
        Assert.True(store.Flush());
        int before = store.SnapshotsHandedOver;

        host.Step();
        Assert.Equal(before, asker.handedOverMidFrame);
        // Nothing is taken in the asking frame: the writer works beside the next frame's work, not through the draw.
        Assert.Equal(before, store.SnapshotsHandedOver);

        asker.asks = 0;
        asker.unasked = 99;
        host.Step();
        // Taken before the next frame's first update, and only once.
        Assert.Equal(before + 1, asker.handedOverAtUpdate);
        Assert.Equal(before + 1, store.SnapshotsHandedOver);
        Assert.True(store.Flush());
        Assert.Equal(3, OnDisk(dir.Path));
        // Set after the last ask, in the same frame: the frame's snapshot holds it.
        Assert.Equal(40, OnDisk(dir.Path, "gold"));

        // A frame that asks for nothing hands nothing over.
        asker.unasked = -1;
        host.Step();
        host.Step();
        Assert.True(store.Flush());
        Assert.Equal(before + 1, store.SnapshotsHandedOver);
        Assert.Equal(3, OnDisk(dir.Path));
    }

    [Fact]
    public void A_save_asked_for_and_not_yet_handed_over_is_what_a_wait_writes_and_a_store_without_the_writer_saves_at_once()
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        var store = InBackground(dir.Path);
        StoredSettings.Use(store);
        StoredSettings.SetInt("level", 5);
        Assert.True(StoredSettings.Save());
        Assert.Equal(0, store.SnapshotsHandedOver);
        Assert.Equal(-1, OnDisk(dir.Path));
        StoredSettings.Flush();
        Assert.Equal(1, store.SnapshotsHandedOver);
        Assert.Equal(5, OnDisk(dir.Path));
        // Asked for and already handed over: the next frame has nothing left to hand over.
        StoredSettings.HandOverAsked();
        Assert.Equal(1, store.SnapshotsHandedOver);

        var folder = dir.File("at-once");
        var atOnce = FileKeyValueStore.InFolder(folder);
        StoredSettings.Use(atOnce);
        StoredSettings.SetInt("level", 6);
        Assert.True(StoredSettings.Save());
        Assert.Equal(6, OnDisk(folder));
    }

    [LinuxFact]
    public void The_writer_runs_in_the_batch_class_so_waking_it_never_stops_the_frame_that_handed_a_save_over()
    {
        using var dir = new TempFolder();
        var store = InBackground(dir.Path);
        string? writerThread = null;
        SaveSteps.Tell(store, step =>
        {
            // "<pid>/task/<tid>": the thread the step is told on.
            if (step == SaveSteps.TemporaryWritten) writerThread = new DirectoryInfo("/proc/thread-self").LinkTarget;
        });
        store.SetInt("level", 1);
        Assert.True(store.Save());
        Assert.True(store.Flush());

        Assert.NotNull(writerThread);
        var stat = File.ReadAllText(System.IO.Path.Combine("/proc", writerThread!, "stat"));
        // The fields after the name; the scheduling policy is the 41st field of all, 3 the batch class.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        Assert.Equal("3", fields[41 - 3]);
        // The game's own thread stays in the normal class.
        var own = File.ReadAllText("/proc/thread-self/stat");
        Assert.Equal("0", own[(own.LastIndexOf(')') + 2)..].Split(' ')[41 - 3]);
    }

    /// <summary>The level in the backup, read as a settings file of its own.</summary>
    private static int ReadBackup(FileKeyValueStore store, TempFolder dir)
    {
        var elsewhere = dir.File("backup-read");
        Directory.CreateDirectory(elsewhere);
        File.Copy(store.BackupPath, System.IO.Path.Combine(elsewhere, FileKeyValueStore.DefaultFileName));
        return OnDisk(elsewhere);
    }

    [Fact]
    public void A_backup_changed_on_disk_behind_the_store_is_read_again_and_a_damaged_one_moved_aside()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var store = InBackground(dir.Path);
        for (int level = 1; level <= 2; level++)
        {
            store.SetInt("level", level);
            store.Save();
            store.Flush();
        }
        File.WriteAllText(store.BackupPath, "{\"format\":1,\"checksum\":\"torn");
        store.SetInt("level", 3);
        store.Save();
        Assert.True(store.Flush());
        Assert.True(log.Contains($"{store.BackupPath} is unreadable", LogLevel.Error));
        Assert.Single(Directory.GetFiles(dir.Path, "*.unreadable-*"));
        Assert.Equal(3, OnDisk(dir.Path));
    }

    [Fact]
    public void A_write_that_fails_in_the_writer_is_said_once_and_tried_again_at_the_next_save_losing_nothing()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var store = InBackground(dir.Path);
        store.SetInt("level", 1);
        store.Save();
        Assert.True(store.Flush());

        // A folder where the temporary file goes fails every write alike, as a full disk does.
        Directory.CreateDirectory(store.TempPath);
        for (int level = 2; level <= 4; level++)
        {
            store.SetInt("level", level);
            Assert.True(store.Save());
            Assert.False(store.Flush());
        }
        Assert.Equal(1, log.Count("Could not save the settings"));
        Assert.Equal(1, OnDisk(dir.Path));

        Directory.Delete(store.TempPath);
        // Nothing changed since the failed write: the next save still writes it.
        Assert.True(store.Save());
        Assert.True(store.Flush());
        Assert.True(log.Contains("The settings are saved again", LogLevel.Info));
        Assert.Equal(4, OnDisk(dir.Path));
    }

    public static TheoryData<string> WaitPoints => ["focus lost", "paused", "quit"];

    [Theory]
    [MemberData(nameof(WaitPoints))]
    public void The_session_waits_for_the_writer_when_focus_is_lost_when_paused_and_at_quit(string point)
    {
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        var folder = System.IO.Path.Combine(dir.Path, "data");
        var session = StorageSession.Open(folder);
        try
        {
            SaveSteps.Tell(session.Store, step =>
            {
                if (step == SaveSteps.TemporaryWritten) Thread.Sleep(Hold);
            });
            StoredSettings.SetInt("level", 9);
            StoredSettings.Save();
            switch (point)
            {
                case "focus lost": Application.ReportFocus(false); break;
                case "paused": Application.ReportPaused(true); break;
                default: session.Dispose(); break;
            }
            Assert.Equal(9, OnDisk(folder));
        }
        finally
        {
            Application.ReportFocus(true);
            Application.ReportPaused(false);
            session.Dispose();
        }
    }

    [Fact]
    public void A_level_end_waits_until_the_save_is_on_disk()
    {
        using var dir = new TempFolder();
        var store = InBackground(dir.Path);
        using var s = new SaveScene(store);
        SaveSteps.Tell(store, step =>
        {
            if (step == SaveSteps.TemporaryWritten) Thread.Sleep(Hold);
        });
        store.SetInt("level", 12);
        LevelBus.RaiseLevelCompleted(false);
        Assert.Equal(12, OnDisk(dir.Path));
        store.SetInt("level", 13);
        LevelBus.RaiseLevelLost();
        Assert.Equal(13, OnDisk(dir.Path));
    }
}
