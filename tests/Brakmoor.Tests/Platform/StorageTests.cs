using Brakmoor.Platform;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Tests.Platform;

public class StorageTests
{
    private static void Fill(IKeyValueStore store)
    {
        store.SetInt("CurrentLevelIndex", 7);
        store.SetFloat("Volume", 0.1f);
        store.SetFloat("Odd", float.NaN);
        store.SetString("PlayerName", "Åsa \"the bold\"\n");
    }

    private static void AssertFilled(IKeyValueStore store)
    {
        Assert.Equal(7, store.GetInt("CurrentLevelIndex"));
        Assert.Equal(0.1f, store.GetFloat("Volume"));
        Assert.True(float.IsNaN(store.GetFloat("Odd")));
        Assert.Equal("Åsa \"the bold\"\n", store.GetString("PlayerName"));
    }

    /// <summary>A file saved twice: the backup holds the first save (level 7), the file the second (level 8).</summary>
    private static FileKeyValueStore SavedTwice(TempFolder dir)
    {
        var store = FileKeyValueStore.InFolder(dir.Path);
        Fill(store);
        store.Save();
        store.SetInt("CurrentLevelIndex", 8);
        store.Save();
        return store;
    }

    [Fact]
    public void The_memory_store_gives_defaults_for_missing_and_mistyped_keys_and_forgets_on_delete()
    {
        using var log = new LogCapture();
        var store = new MemoryKeyValueStore();
        Assert.Equal(-1, store.GetInt("absent", -1));
        Assert.Equal("none", store.GetString("absent", "none"));
        Fill(store);
        AssertFilled(store);
        Assert.Equal(5, store.GetInt("PlayerName", 5));
        Assert.True(log.Contains("'PlayerName' holds a String", LogLevel.Warning));

        store.DeleteKey("Volume");
        Assert.False(store.HasKey("Volume"));
        Assert.True(store.HasKey("PlayerName"));
        store.DeleteAll();
        Assert.False(store.HasKey("PlayerName"));
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void A_missing_value_keeps_the_stored_one()
    {
        using var log = new LogCapture();
        var store = new MemoryKeyValueStore();
        store.SetString("PlayerProgress", "{\"gold\":5}");
        store.SetString("PlayerProgress", null!);
        Assert.Equal("{\"gold\":5}", store.GetString("PlayerProgress"));
        Assert.True(log.Contains("PlayerProgress", LogLevel.Error));
    }

    [Fact]
    public void The_file_store_reads_back_what_it_saved_and_keeps_the_previous_file_as_backup()
    {
        using var dir = new TempFolder();
        var first = FileKeyValueStore.InFolder(dir.Path);
        Assert.Equal(StoreOrigin.Fresh, first.Origin);
        Fill(first);
        Assert.True(first.Save());
        first.SetInt("CurrentLevelIndex", 8);
        Assert.True(first.Save());
        Assert.Equal(["settings.json", "settings.json.bak"], dir.Names());

        var again = FileKeyValueStore.InFolder(dir.Path);
        Assert.Equal(StoreOrigin.File, again.Origin);
        Assert.Equal(8, again.GetInt("CurrentLevelIndex"));
        Assert.Equal("Åsa \"the bold\"\n", again.GetString("PlayerName"));
        var previous = new FileKeyValueStore(again.BackupPath);
        AssertFilled(previous);
    }

    [Fact]
    public void Values_set_without_a_save_do_not_reach_the_disk()
    {
        using var dir = new TempFolder();
        var store = FileKeyValueStore.InFolder(dir.Path);
        store.SetInt("Player_Saved_Sumstat", 120);
        Assert.Empty(dir.Names());
        Assert.False(FileKeyValueStore.InFolder(dir.Path).HasKey("Player_Saved_Sumstat"));
    }

    [Fact]
    public void DeleteAll_then_save_leaves_an_empty_store_on_disk()
    {
        using var dir = new TempFolder();
        var store = FileKeyValueStore.InFolder(dir.Path);
        Fill(store);
        store.Save();
        store.DeleteAll();
        Assert.True(store.Save());
        Assert.Equal(0, FileKeyValueStore.InFolder(dir.Path).Count);
    }

    public static TheoryData<string> Damages => new() { "torn", "zeros", "empty", "altered", "garbage" };

    private static void Damage(string path, string how)
    {
        var bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "torn": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "zeros": File.WriteAllBytes(path, new byte[bytes.Length]); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "altered": File.WriteAllText(path, File.ReadAllText(path).Replace("\"int\":8", "\"int\":9")); break;
            case "garbage": File.WriteAllText(path, "this is not json {"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_and_the_backup_is_read(string how)
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var store = SavedTwice(dir);
        var damaged = File.ReadAllBytes(store.Path);
        Damage(store.Path, how);
        var brokenBytes = File.ReadAllBytes(store.Path);

        var reopened = FileKeyValueStore.InFolder(dir.Path);

        Assert.Equal(StoreOrigin.Backup, reopened.Origin);
        AssertFilled(reopened);
        Assert.True(log.Contains("unreadable", LogLevel.Error));
        var aside = Assert.Single(dir.Names(), n => n.StartsWith("settings.json.unreadable-", StringComparison.Ordinal));
        Assert.Equal(brokenBytes, File.ReadAllBytes(dir.File(aside))); // kept as found, not deleted

        // The next save writes the restored settings back as the file.
        Assert.True(reopened.Save());
        Assert.Equal(StoreOrigin.File, FileKeyValueStore.InFolder(dir.Path).Origin);
        Assert.NotEqual(damaged, brokenBytes);
    }

    [Fact]
    public void With_both_files_unreadable_it_starts_empty_and_keeps_both_aside()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var store = SavedTwice(dir);
        Damage(store.Path, "zeros");
        Damage(store.BackupPath, "torn");

        var reopened = FileKeyValueStore.InFolder(dir.Path);
        reopened.SetInt("fresh", 1);
        reopened.Save();
        reopened.SetInt("fresh", 2);
        reopened.Save();

        Assert.Equal(StoreOrigin.Fresh, reopened.Origin);
        Assert.True(log.Contains("starting with empty settings", LogLevel.Error));
        Assert.Equal(2, dir.Names().Count(n => n.Contains(".unreadable-", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_missing_file_after_an_interrupted_save_is_restored_from_the_backup()
    {
        using var dir = new TempFolder();
        var store = SavedTwice(dir);
        File.Delete(store.Path); // the rename of the new file never happened

        var reopened = FileKeyValueStore.InFolder(dir.Path);
        Assert.Equal(StoreOrigin.Backup, reopened.Origin);
        Assert.Equal(7, reopened.GetInt("CurrentLevelIndex"));
    }

    [Fact]
    public void An_unreadable_file_that_cannot_be_moved_aside_is_never_saved_over()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        Clock.Current = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        try
        {
            var path = dir.File("settings.json");
            File.WriteAllText(path, "garbage that is still the player's");
            // The place it would be moved to is taken, so it has to stay where it is.
            File.WriteAllText(path + ".unreadable-20260301T120000000", "taken");

            var store = new FileKeyValueStore(path);
            store.SetInt("x", 1);

            Assert.True(store.SavesBlocked);
            Assert.False(store.Save());
            Assert.Equal("garbage that is still the player's", File.ReadAllText(path));
            Assert.True(log.Contains("will not be saved over it", LogLevel.Error));
        }
        finally
        {
            Clock.Reset();
        }
    }

    [Fact]
    public void The_facade_talks_to_the_store_it_is_given()
    {
        var store = new MemoryKeyValueStore();
        StoredSettings.Use(store);
        StoredSettings.SetInt("TutorialCompleted", 1);
        Assert.Equal(1, store.GetInt("TutorialCompleted"));
        Assert.True(StoredSettings.HasKey("TutorialCompleted"));
        StoredSettings.DeleteAll();
        Assert.False(store.HasKey("TutorialCompleted"));
        StoredSettings.Use(new MemoryKeyValueStore());
    }

    [Theory]
    [InlineData("/given", "/xdg", "/home/p", "/given")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/brakmoor")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/brakmoor")]
    [InlineData("", "", "/home/p", "/home/p/.local/share/brakmoor")]
    public void The_data_folder_comes_from_the_option_then_xdg_then_home(string? option, string? xdg, string home, string expected) =>
        Assert.Equal(expected, DataFolder.Resolve(option, xdg, home));

    [Fact]
    public void A_session_on_the_data_folder_keeps_settings_and_log_there_and_saves_at_the_end()
    {
        using var dir = new TempFolder();
        var folder = System.IO.Path.Combine(dir.Path, "data");
        try
        {
            using (var session = StorageSession.Open(folder))
            {
                StoredSettings.SetInt("SoundsSetting", 0);
                Log.Info("hello from the session");
            }
            Log.Info("after the session");
            Assert.Equal(0, FileKeyValueStore.InFolder(folder).GetInt("SoundsSetting", 1));
            var logText = File.ReadAllText(System.IO.Path.Combine(folder, FileLogSink.FileName));
            Assert.Contains("hello from the session", logText);
            Assert.DoesNotContain("after the session", logText);
        }
        finally
        {
            StoredSettings.Use(new MemoryKeyValueStore());
        }
    }
}
