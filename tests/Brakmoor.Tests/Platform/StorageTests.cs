/*
 * Exercises the settings stores, the log file and the choice of data folder, mostly against real
 * files in a temporary folder. A typical test saves twice, so that file and backup hold different
 * levels, then damages, removes or replaces something on disk and opens a second store on the same
 * folder. Recovery happens while that store opens: its Origin tells which file it was read from,
 * and the level it returns confirms it. Broken files are expected to be moved aside with their
 * bytes intact, and where that cannot be done, or a file is of a newer format, saving is blocked.
 * LogCapture checks what was reported and how often.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Tests.Platform;

public class StorageTests
{
    /// <summary>
    /// Covers the three value types with values that are hard to store as text: a fraction with no
    /// exact binary form, a number JSON has no literal for, and a string with a non-ASCII letter,
    /// quotes and a line break.
    /// </summary>
    private static void Fill(IKeyValueStore store)
    {
        store.SetInt("CurrentLevelIndex", 7);
        store.SetFloat("Volume", 0.1f);
        store.SetFloat("Odd", float.NaN);
        store.SetString("PlayerName", "Åsa \"the bold\"\n");
    }

    /// <summary>
    /// Expects level 7, so it fits what Fill wrote and the backup of SavedTwice, but not the newer
    /// file, which holds level 8.
    /// </summary>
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
        // Only the level differs between the two saves, so reading 7 or 8 later is enough to tell
        // which file a store was loaded from.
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
        // Asking for a string as an int gives the caller's default and a warning; it neither
        // throws nor converts.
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
        // Null is refused with an error in the log and does not count as a delete, so the progress
        // stored before it stays readable.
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
        // The exact listing also shows that no temporary file is left behind by a finished save.
        Assert.Equal(["settings.json", "settings.json.bak"], dir.Names());

        var again = FileKeyValueStore.InFolder(dir.Path);
        Assert.Equal(StoreOrigin.File, again.Origin);
        Assert.Equal(8, again.GetInt("CurrentLevelIndex"));
        Assert.Equal("Åsa \"the bold\"\n", again.GetString("PlayerName"));
        // A backup has the same format as the settings file, so it can be opened as a store of its
        // own. It must hold the first save, with level 7.
        var previous = new FileKeyValueStore(again.BackupPath);
        AssertFilled(previous);
    }

    [Fact]
    public void Values_set_without_a_save_do_not_reach_the_disk()
    {
        using var dir = new TempFolder();
        var store = FileKeyValueStore.InFolder(dir.Path);
        store.SetInt("Player_Saved_Sumstat", 120);
        // Neither opening the store nor setting a value may create a file; only Save does.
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
        // Read by a new store, so the count comes from the disk. A file that is validly empty must
        // be accepted as it is, not passed over for another one that still holds values.
        Assert.Equal(0, FileKeyValueStore.InFolder(dir.Path).Count);
    }

    /// <summary>
    /// Each name must have a case in Damage, whose switch has no default: an unknown name would
    /// leave the file whole.
    /// </summary>
    public static TheoryData<string> Damages => new() { "torn", "zeros", "empty", "altered", "garbage" };

    private static void Damage(string path, string how)
    {
        var bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "torn": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "zeros": File.WriteAllBytes(path, new byte[bytes.Length]); break;
            case "empty": File.WriteAllBytes(path, []); break;
            // The result is still well-formed JSON with a plausible value, so parsing alone cannot
            // show the damage. Both levels are replaced because the helper is used on the file,
            // which holds 8, as well as on the backup, which holds 7.
            case "altered": File.WriteAllText(path, File.ReadAllText(path).Replace("\"int\":8", "\"int\":9").Replace("\"int\":7", "\"int\":6")); break;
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
        // Read before Damage runs, so despite the variable's name these are the good bytes. The
        // last assertion compares them with the broken ones to prove that the damage changed
        // something.
        var damaged = File.ReadAllBytes(store.Path);
        Damage(store.Path, how);
        var brokenBytes = File.ReadAllBytes(store.Path);

        var reopened = FileKeyValueStore.InFolder(dir.Path);

        // The backup holds the first save, so the player falls back by one save, to level 7, and
        // not to empty settings.
        Assert.Equal(StoreOrigin.Backup, reopened.Origin);
        AssertFilled(reopened);
        Assert.True(log.Contains("unreadable", LogLevel.Error));
        var aside = Assert.Single(dir.Names(), n => n.StartsWith("settings.json.unreadable-", StringComparison.Ordinal));
        Assert.Equal(brokenBytes, File.ReadAllBytes(dir.File(aside))); // kept as found, not deleted

        // The next save writes the restored settings back as the file.
        Assert.True(reopened.Save());
        // Opened once more, the store reads the main file again, so one save was enough to end the
        // recovery.
        Assert.Equal(StoreOrigin.File, FileKeyValueStore.InFolder(dir.Path).Origin);
        Assert.NotEqual(damaged, brokenBytes);
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_backup_beside_a_good_file_is_moved_aside_before_a_save_takes_its_name(string how)
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var store = SavedTwice(dir);
        Damage(store.BackupPath, how);
        var broken = File.ReadAllBytes(store.BackupPath);

        var reopened = FileKeyValueStore.InFolder(dir.Path);
        // The main file is good, so the broken backup does not affect what is loaded.
        Assert.Equal(StoreOrigin.File, reopened.Origin);
        reopened.SetInt("CurrentLevelIndex", 9);
        // A save turns the current file into the backup. Without moving the broken backup aside
        // first, its bytes would be lost at this point.
        Assert.True(reopened.Save());

        var aside = Assert.Single(dir.Names(), n => n.StartsWith("settings.json.bak.unreadable-", StringComparison.Ordinal));
        Assert.Equal(broken, File.ReadAllBytes(dir.File(aside)));
        Assert.True(log.Contains("settings.json.bak is unreadable", LogLevel.Error));
        // The backup is now the file as it stood before this save.
        Assert.Equal(8, new FileKeyValueStore(reopened.BackupPath).GetInt("CurrentLevelIndex"));
        Assert.Equal(9, FileKeyValueStore.InFolder(dir.Path).GetInt("CurrentLevelIndex"));
    }

    [Fact]
    public void A_settings_file_that_is_a_link_is_saved_through_to_its_target_and_stays_a_link()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        Directory.CreateDirectory(dir.File("synced"));
        string target = dir.File("synced/brakmoor-settings.json");
        var first = new FileKeyValueStore(target);
        Fill(first);
        Assert.True(first.Save());
        // The link has the default name inside the folder, while its target has another name in a
        // subfolder, so a save that replaced the link would be noticed.
        string link = dir.File(FileKeyValueStore.DefaultFileName);
        File.CreateSymbolicLink(link, target);

        var store = FileKeyValueStore.InFolder(dir.Path);
        AssertFilled(store);
        store.SetInt("CurrentLevelIndex", 9);
        Assert.True(store.Save());
        // The second save shows that the link outlives repeated saves, moves level 9 into the
        // backup and leaves 10 in the target. It also gives the notice about the link a chance to
        // appear twice, which it must not.
        store.SetInt("CurrentLevelIndex", 10);
        Assert.True(store.Save());

        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.Equal(10, new FileKeyValueStore(target).GetInt("CurrentLevelIndex"));
        Assert.Equal(9, new FileKeyValueStore(store.BackupPath).GetInt("CurrentLevelIndex"));
        // The temporary file of a save through a link must not be left beside the target.
        Assert.False(File.Exists(target + ".tmp"));
        Assert.Equal(1, log.Count($"is a link to {target}; the settings are saved there"));
    }

    [Fact]
    public void A_folder_in_the_settings_file_s_place_is_moved_aside_as_a_folder_not_taken_for_an_interrupted_save()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var store = SavedTwice(dir);
        File.Delete(store.Path);
        // A folder makes File.Exists return false just as a missing file does, so it could be
        // mistaken for a save that stopped half way. The log must name the folder and not mention
        // an interruption.
        Directory.CreateDirectory(store.Path);
        File.WriteAllText(Path.Combine(store.Path, "notes.txt"), "the player's notes");

        var reopened = FileKeyValueStore.InFolder(dir.Path);
        Assert.Equal(StoreOrigin.Backup, reopened.Origin);
        Assert.Equal(7, reopened.GetInt("CurrentLevelIndex"));
        Assert.Equal(1, log.Count("is unreadable (it is a folder, not a file); it was moved aside"));
        Assert.False(log.Contains("interrupted"));
        // The folder is moved whole, so the file inside it must still be there with its text.
        var aside = Assert.Single(Directory.GetDirectories(dir.Path));
        Assert.Equal("the player's notes", File.ReadAllText(Path.Combine(aside, "notes.txt")));

        // A folder made there while playing is moved aside at the next save, which then goes through.
        Assert.True(reopened.Save());
        // Now the folder appears while the store is already open, so Save has to deal with it, not
        // the opening.
        File.Delete(reopened.Path);
        Directory.CreateDirectory(reopened.Path);
        reopened.SetInt("CurrentLevelIndex", 11);
        Assert.True(reopened.Save());
        Assert.Equal(11, FileKeyValueStore.InFolder(dir.Path).GetInt("CurrentLevelIndex"));
        // One folder was moved aside when the store opened and the other by the last save; the
        // second must not take the place of the first.
        Assert.Equal(2, Directory.GetDirectories(dir.Path).Length);
    }

    [Fact]
    public void A_save_that_keeps_failing_alike_says_so_once_and_again_when_it_goes_through()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var store = SavedTwice(dir);
        // A folder where the temporary file goes fails every save with one message, as a full disk does.
        Directory.CreateDirectory(store.TempPath);
        // Each round sets a new value, so the saves are not skipped for lack of changes. The
        // values stay in memory when a save fails, and the one that finally goes through writes
        // the latest, 22.
        for (int i = 0; i < 3; i++)
        {
            store.SetInt("CurrentLevelIndex", 20 + i);
            Assert.False(store.Save());
        }
        // Three failures of the same kind leave one line, so a lasting fault does not flood the
        // log.
        Assert.Equal(1, log.Count("Could not save the settings"));
        Directory.Delete(store.TempPath);
        Assert.True(store.Save());
        Assert.True(log.Contains("The settings are saved again", LogLevel.Info));
        Assert.Equal(22, FileKeyValueStore.InFolder(dir.Path).GetInt("CurrentLevelIndex"));
    }

    [Fact]
    public void A_data_folder_deleted_while_playing_is_made_again_for_the_settings_and_the_log_saying_so_once()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        // A subfolder is used, so it can be deleted and made again while the temporary folder
        // around it stays.
        string folder = dir.File("data");
        Directory.CreateDirectory(folder);
        var store = FileKeyValueStore.InFolder(folder);
        Fill(store);
        Assert.True(store.Save());
        using var sink = new FileLogSink(folder);
        sink.Write(LogLevel.Info, "before");
        // The error stream belongs to the whole process, so it is kept here and put back in the
        // finally block even if a write throws.
        var console = Console.Error;
        var heard = new StringWriter();
        Console.SetError(heard);
        try
        {
            // The first line goes with the folder. The next write has to make folder and file
            // again, note that in the new file and on the console, and still deliver its own line.
            Directory.Delete(folder, recursive: true);
            sink.Write(LogLevel.Info, "after");
            sink.Write(LogLevel.Info, "and on");
        }
        finally { Console.SetError(console); }

        var text = File.ReadAllText(sink.Path);
        Assert.DoesNotContain("before", text);
        Assert.Contains($"The data folder {folder} was deleted while the game ran; it is made again", text);
        Assert.Contains("after", text);
        Assert.Contains("and on", text);
        Assert.Contains("was deleted while the game ran", heard.ToString());

        // The folder is deleted before each save, and both saves must succeed, while the notice in
        // the log comes only once for the two.
        for (int i = 0; i < 2; i++)
        {
            Directory.Delete(folder, recursive: true);
            store.SetInt("CurrentLevelIndex", 30 + i);
            Assert.True(store.Save());
        }
        Assert.Equal(31, FileKeyValueStore.InFolder(folder).GetInt("CurrentLevelIndex"));
        Assert.Equal(1, log.Count("is gone (deleted while the game ran)"));
    }

    [Fact]
    public void A_log_file_on_a_full_disk_says_so_once_on_the_console_and_the_game_goes_on()
    {
        // This device is found on Linux; where it is missing the test ends here, without checking
        // anything.
        if (!File.Exists("/dev/full")) return;
        using var dir = new TempFolder();
        // Every write to /dev/full fails as on a full disk.
        File.CreateSymbolicLink(dir.File(FileLogSink.FileName), "/dev/full");
        var console = Console.Error;
        var heard = new StringWriter();
        Console.SetError(heard);
        try
        {
            // The sink is disposed inside the try block, so anything it reports on closing still
            // reaches the captured stream.
            using var sink = new FileLogSink(dir.Path);
            for (int i = 0; i < 3; i++) sink.Write(LogLevel.Info, $"line {i}");
        }
        finally { Console.SetError(console); }
        var said = heard.ToString();
        Assert.Contains("No space left on device", said);
        // Three writes are made to the full device, but only one complaint may appear.
        Assert.Single(said.Split('\n'), l => l.Contains("[Log] Could not write", StringComparison.Ordinal));
    }

    [Fact]
    public void With_both_files_unreadable_it_starts_empty_and_keeps_both_aside()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var store = SavedTwice(dir);
        // The two files are broken in different ways, so neither can serve as a fallback for the
        // other.
        Damage(store.Path, "zeros");
        Damage(store.BackupPath, "torn");

        var reopened = FileKeyValueStore.InFolder(dir.Path);
        reopened.SetInt("fresh", 1);
        reopened.Save();
        // A second save is made because it is the one that turns an existing file into a backup.
        // Neither save may overwrite the two files kept aside.
        reopened.SetInt("fresh", 2);
        reopened.Save();

        // Origin tells how the store was opened, so it stays Fresh after the saves.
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
        using var host = new HeadlessHost();
        host.ExpectErrors("will not be saved over it", "No readable settings were found", "[Storage] Not saving");
        using var dir = new TempFolder();
        using var log = new LogCapture();
        // The name of a file moved aside contains the time from this clock, down to the
        // millisecond. With the clock standing still the test can work out those names beforehand.
        Clock.Current = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        var path = dir.File("settings.json");
        File.WriteAllText(path, "garbage that is still the player's");
        // Every place it could be moved to is taken, so it has to stay where it is.
        File.WriteAllText(path + ".unreadable-20260301T120000000", "taken");
        // The first name tried has no number and the following ones count from 2, so together with
        // the line above this takes 1000 names, up to and including -1000.
        for (int n = 2; n <= 1000; n++) File.WriteAllText($"{path}.unreadable-20260301T120000000-{n}", "taken");

        var store = new FileKeyValueStore(path);
        store.SetInt("x", 1);

        // Since the garbage could not be moved, a save would destroy the only copy. The store
        // still accepts values in memory, but Save returns false and leaves the file as it was.
        Assert.True(store.SavesBlocked);
        Assert.False(store.Save());
        Assert.Equal("garbage that is still the player's", File.ReadAllText(path));
        Assert.True(log.Contains("will not be saved over it", LogLevel.Error));
    }

    [Fact]
    public void A_clock_set_back_onto_an_earlier_aside_name_still_moves_the_file_aside_and_saves()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("is unreadable", "No readable settings were found");
        using var dir = new TempFolder();
        using var log = new LogCapture();
        Clock.Current = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        var path = dir.File("settings.json");
        // The clock does not move between rounds, so each round asks for the same name and has to
        // settle for the next free number: none, then -2, then -3.
        for (int time = 0; time < 3; time++)
        {
            File.WriteAllText(path, $"garbage {time}");
            var store = new FileKeyValueStore(path);
            Assert.False(store.SavesBlocked);
            store.SetInt("x", time);
            Assert.True(store.Save());
            // Keeps the rounds alike, with no backup for the next store to fall back on.
            // File.Delete does nothing when the file is not there.
            File.Delete(store.BackupPath);
        }
        var aside = dir.Names().Where(n => n.Contains(".unreadable-", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["settings.json.unreadable-20260301T120000000", "settings.json.unreadable-20260301T120000000-2", "settings.json.unreadable-20260301T120000000-3"], aside);
        Assert.Equal(["garbage 0", "garbage 1", "garbage 2"], aside.Select(n => File.ReadAllText(dir.File(n))));
    }

    [Fact]
    public void A_byte_order_mark_before_a_valid_file_is_read_past()
    {
        using var dir = new TempFolder();
        var store = SavedTwice(dir);
        // The mark is put in front of the unchanged bytes of a valid file. Reading must skip it
        // before parsing and checking, otherwise a good file would be treated as damaged.
        File.WriteAllBytes(store.Path, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(store.Path)]);

        var reopened = FileKeyValueStore.InFolder(dir.Path);

        Assert.Equal(StoreOrigin.File, reopened.Origin);
        Assert.Equal(8, reopened.GetInt("CurrentLevelIndex"));
        Assert.Equal("Åsa \"the bold\"\n", reopened.GetString("PlayerName"));
    }

    /// <summary>A file of a newer format, wherever it is met first, is kept byte for byte and nothing is written.</summary>
    [Theory]
    [InlineData("settings.json")]
    [InlineData("settings.json.bak")]
    [InlineData("settings.json.tmp")]
    public void A_file_of_a_newer_format_is_kept_and_refused(string where)
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var store = SavedTwice(dir);
        // Starts from a valid save and raises just the format number. The replacement relies on
        // the exact text the store writes, with no spaces.
        var newer = File.ReadAllText(store.Path).Replace("\"format\":1,", "\"format\":2,", StringComparison.Ordinal);
        // A newer game may lay the rest out differently: its checksum is not this version's business.
        newer = newer.Replace("\"checksum\":\"", "\"checksum\":\"v2-", StringComparison.Ordinal);
        // For the backup and temporary cases the main file is removed, so that opening gets as far
        // as the altered one. In the temporary case a readable backup is still there, and the
        // newer file must be refused all the same, not passed over.
        if (where != "settings.json") File.Delete(store.Path);
        File.WriteAllText(dir.File(where), newer);
        // Taken after the files are prepared and before the store opens, so the comparison at the
        // end covers the opening as well as the refused save.
        var before = dir.Names().ToDictionary(n => n, n => File.ReadAllBytes(dir.File(n)));

        var reopened = FileKeyValueStore.InFolder(dir.Path);
        reopened.SetInt("CurrentLevelIndex", 1);

        Assert.Equal(StoreOrigin.Refused, reopened.Origin);
        // Nothing is loaded from an older file beside it either, since playing on with old values
        // would hide the newer ones.
        Assert.False(reopened.HasKey("PlayerName"));
        Assert.True(reopened.SavesBlocked);
        Assert.False(reopened.Save());
        Assert.True(log.Contains("is of format 2, newer than this version of the game reads (1)", LogLevel.Error));
        Assert.Equal(before.Keys, dir.Names());
        foreach (var (name, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(dir.File(name)));
    }

    [Theory]
    [InlineData("\"format\":1,", "")]
    [InlineData("\"format\":1,", "\"format\":\"1\",")]
    [InlineData("\"format\":1,", "\"format\":0,")]
    public void A_missing_or_malformed_format_number_makes_the_file_unreadable(string from, string to)
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var store = SavedTwice(dir);
        // Covers a number that is absent, one written as a string and one below 1. Unlike a newer
        // format, these count as damage, so the backup is read, and the log names the format
        // number as the reason.
        File.WriteAllText(store.Path, File.ReadAllText(store.Path).Replace(from, to, StringComparison.Ordinal));

        var reopened = FileKeyValueStore.InFolder(dir.Path);

        Assert.Equal(StoreOrigin.Backup, reopened.Origin);
        Assert.True(log.Contains("the format number is missing", LogLevel.Error));
    }

    [Fact]
    public void A_complete_save_left_in_the_temporary_file_takes_the_missing_file_s_place()
    {
        using var dir = new TempFolder();
        var store = SavedTwice(dir);
        File.Move(store.Path, store.TempPath); // stopped before the rename of the new file

        var reopened = FileKeyValueStore.InFolder(dir.Path);

        // The temporary file holds the later save, level 8, so it is preferred to the backup with
        // level 7.
        Assert.Equal(StoreOrigin.InterruptedSave, reopened.Origin);
        Assert.Equal(8, reopened.GetInt("CurrentLevelIndex"));
        // Opening alone puts the file in its place, without a call to Save: the temporary name is
        // gone, and the next store reads an ordinary file.
        Assert.Equal(["settings.json", "settings.json.bak"], dir.Names());
        Assert.Equal(StoreOrigin.File, FileKeyValueStore.InFolder(dir.Path).Origin);
    }

    [Fact]
    public void A_torn_temporary_file_is_passed_over_for_the_backup()
    {
        using var dir = new TempFolder();
        var store = SavedTwice(dir);
        var whole = File.ReadAllBytes(store.Path);
        File.Delete(store.Path);
        // Half of the bytes stand for a save stopped while writing. Such a file cannot be
        // verified, so the older but whole backup is used, with level 7.
        File.WriteAllBytes(store.TempPath, whole[..(whole.Length / 2)]);

        var reopened = FileKeyValueStore.InFolder(dir.Path);

        Assert.Equal(StoreOrigin.Backup, reopened.Origin);
        Assert.Equal(7, reopened.GetInt("CurrentLevelIndex"));
    }

    [Fact]
    public void A_file_damaged_while_playing_is_moved_aside_at_the_next_save_and_the_backup_kept()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var store = SavedTwice(dir);
        var backup = File.ReadAllBytes(store.BackupPath);
        // The store is already open and holds good values in memory, so the damage can only be
        // noticed when Save looks at the file it is about to turn into the backup.
        File.WriteAllText(store.Path, "scribbled over");

        store.SetInt("CurrentLevelIndex", 9);
        Assert.True(store.Save());

        // Had the scribbled file been rotated as usual, it would have replaced the one good
        // earlier save.
        Assert.Equal(backup, File.ReadAllBytes(store.BackupPath));
        Assert.Equal(9, FileKeyValueStore.InFolder(dir.Path).GetInt("CurrentLevelIndex"));
        var aside = Assert.Single(dir.Names(), n => n.Contains(".unreadable-", StringComparison.Ordinal));
        Assert.Equal("scribbled over", File.ReadAllText(dir.File(aside)));
    }

    [Fact]
    public void The_facade_talks_to_the_store_it_is_given()
    {
        using var host = new HeadlessHost();
        var store = new MemoryKeyValueStore();
        StoredSettings.Use(store);
        StoredSettings.SetInt("TutorialCompleted", 1);
        // Read from the store itself, not through the facade, which shows that the facade keeps no
        // copy of its own. The deletion is checked in the same way.
        Assert.Equal(1, store.GetInt("TutorialCompleted"));
        Assert.True(StoredSettings.HasKey("TutorialCompleted"));
        StoredSettings.DeleteAll();
        Assert.False(store.HasKey("TutorialCompleted"));
    }

    /// <summary>
    /// The option is used as it stands, while the other two get the game's folder appended. A
    /// relative XDG path is ignored, and empty strings count as not given, so both cases fall
    /// through to the home folder.
    /// </summary>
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
        using var host = new HeadlessHost();
        using var dir = new TempFolder();
        // This folder does not exist yet, so the session must work on a path that nobody has
        // prepared.
        var folder = System.IO.Path.Combine(dir.Path, "data");
        // The test never calls Save; leaving this block disposes the session, which writes the
        // settings and detaches the log file.
        using (var session = StorageSession.Open(folder))
        {
            StoredSettings.SetInt("SoundsSetting", 0);
            Log.Info("hello from the session");
        }
        Log.Info("after the session");
        // The default of 1 differs from the stored 0, so a setting that never reached the disk
        // would be noticed.
        Assert.Equal(0, FileKeyValueStore.InFolder(folder).GetInt("SoundsSetting", 1));
        var logText = File.ReadAllText(System.IO.Path.Combine(folder, FileLogSink.FileName));
        Assert.Contains("hello from the session", logText);
        Assert.DoesNotContain("after the session", logText);
    }
}
