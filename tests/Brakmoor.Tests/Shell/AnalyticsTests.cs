/*
 * Follows analytics events from the static GameAnalyticsManager calls, through the
 * JsonLinesAnalytics service, to a file of JSON lines in a temporary folder, which the tests read
 * back while the service may still hold it open. xUnit makes a new instance for each test case, so
 * the folder, host and service are fresh, while Analytics.Service is static and is set again in
 * the constructor. Events tracked before InitializeAndFlush wait in the manager, and later ones go
 * straight to the service. The last tests leave the file aside and check the stored first-time
 * flags and the start-up wait of a second analytics service.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Shell;
using Brakmoor.Tests.Platform;

namespace Brakmoor.Tests.Shell;

public sealed class AnalyticsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = new();
    private readonly JsonLinesAnalytics service;

    public AnalyticsTests()
    {
        // Field initializers run before this body, so the folder and the host already exist when
        // the service is made and becomes the one the manager's calls go to.
        service = new JsonLinesAnalytics(folder.Path);
        Analytics.Service = service;
    }

    public void Dispose()
    {
        // The host goes down before the folder that holds the service's file, so nothing the host
        // still does on its way down finds the folder gone.
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Reads the events back by parsing the file line by line. No file means no event was written,
    /// which gives an empty list and not a failure. Clone detaches each element from its
    /// JsonDocument, and a half-written line would make Parse throw and fail the test.
    /// </summary>
    private List<JsonElement> Written()
    {
        string path = folder.File(JsonLinesAnalytics.FileName);
        if (!File.Exists(path)) return new();
        return Lines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    // Read beside the service, which holds the file open for its next line.
    private static string[] Lines(string path)
    {
        // FileShare.ReadWrite is needed because the service has the file open for writing; a
        // reader that shares only reading is refused on Windows. StreamReader also swallows the
        // UTF-8 mark at the start, without which the first line would not parse as JSON.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// Raw bytes, with the UTF-8 mark that Lines drops, for the tests that care about encoding.
    /// ReadExactly keeps reading until the array is full, where a plain Read may return fewer
    /// bytes.
    /// </summary>
    private static byte[] Bytes(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    // A line as the events' file has always had it: the writer's text as a string, appended with its end.
    private static void AppendAsBefore(string path, string kind, Action<Utf8JsonWriter> fields)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer has to be disposed before the buffer is read: until it flushes, its text is
        // not in WrittenSpan and the line would come out empty.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            // Stamps the time the event itself got, because the test moves the manual clock once
            // per event and then leaves it still for both writers.
            w.WriteString("utcTime", Clock.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            fields(w);
            w.WriteEndObject();
        }
        // AppendAllText puts the encoding's mark in front only when the file is new or empty, so
        // the expected file starts with three mark bytes and later lines add none.
        File.AppendAllText(path, Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n", Encoding.UTF8);
    }

    [Fact]
    public void The_file_holds_the_same_bytes_as_ever_for_the_same_events_also_when_it_was_deleted_while_the_game_ran()
    {
        // With a real clock the two files would differ in their time stamps; this one moves only
        // when the test advances it.
        var clock = new ManualClock(new DateTime(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc));
        Clock.Current = clock;
        using var reference = new TempFolder();
        string expected = reference.File(JsonLinesAnalytics.FileName);
        string written = folder.File(JsonLinesAnalytics.FileName);
        // Each row pairs a tracker call with the kind and fields its line must hold. The values
        // are picked for formatting: six digits, a negative level, text that needs escaping, and
        // 0.1f, which must be written as the float 0.1 and not widened to a double with more
        // digits.
        var events = new (Action Track, string Kind, Action<Utf8JsonWriter> Fields)[]
        {
            (() => GameAnalyticsManager.TrackLevelStart(7), "progression", w => { w.WriteString("status", "Start"); w.WriteString("name", "lev_7"); }),
            (() => GameAnalyticsManager.TrackLevelComplete(123456), "progression", w => { w.WriteString("status", "Complete"); w.WriteString("name", "lev_123456"); }),
            (() => GameAnalyticsManager.TrackLevelFail(-3), "progression", w => { w.WriteString("status", "Fail"); w.WriteString("name", "lev_-3"); }),
            (GameAnalyticsManager.TrackFirstTimeChestTabOpened, "progression", w => { w.WriteString("status", "Start"); w.WriteString("name", "ChestTab"); }),
            (GameAnalyticsManager.TrackVillageChosen, "design", w => w.WriteString("name", "VillageChosen")),
            (() => GameAnalyticsManager.TrackTutorialStart("Village"), "design", w => w.WriteString("name", "Tut_Start_Village")),
            // Quotes, a non-ASCII letter and a plus sign are escaped as they always were.
            (() => GameAnalyticsManager.TrackBuildingBuilt("\"Old\" Mühle+<1>"), "design", w => w.WriteString("name", "Built_\"Old\" Mühle+<1>")),
            (() => GameAnalyticsManager.TrackEnemyKilled("Wolf"), "design", w => w.WriteString("name", "Combat:EnemyKilled:Wolf")),
            (() => GameAnalyticsManager.TrackUpgrade("Damage", 3), "design", w => { w.WriteString("name", "Upgrade:Damage"); w.WriteNumber("value", 3f); }),
            (() => GameAnalyticsManager.TrackDesignEvent("Odd", 0.1f), "design", w => { w.WriteString("name", "Odd"); w.WriteNumber("value", 0.1f); }),
            (() => GameAnalyticsManager.TrackResourceSpend("Gold", 12.5f, "Upgrade", "Damage"), "resource", w =>
            {
                w.WriteString("flow", "Sink"); w.WriteString("currency", "Gold"); w.WriteNumber("amount", 12.5f);
                w.WriteString("itemType", "Upgrade"); w.WriteString("itemId", "Damage");
            }),
            (() => GameAnalyticsManager.TrackError("no \"save\"\nhere", true), "error", w => { w.WriteString("severity", "Critical"); w.WriteString("message", "no \"save\"\nhere"); }),
        };
        GameAnalyticsManager.InitializeAndFlush();
        // The second round repeats the events after both files were deleted, so it checks that the
        // new file gets its UTF-8 mark again and carries nothing over.
        for (int round = 0; round < 2; round++)
        {
            foreach (var e in events)
            {
                // The step is not a whole number of milliseconds, so the digits of the "O" format
                // beyond the third have to match too.
                clock.Advance(TimeSpan.FromMilliseconds(1234.5678));
                e.Track();
                AppendAsBefore(expected, e.Kind, e.Fields);
            }
            Assert.Equal(Bytes(expected), Bytes(written));
            // Deleted under the running game: the next event starts a new file, as the first did.
            File.Delete(written);
            // The reference must go as well, or it would still hold the first round's twelve lines
            // when the second round is compared.
            File.Delete(expected);
        }
        // The count belongs to the service and not to the file: two rounds of 12 events give 24,
        // although the file was deleted in between.
        Assert.Equal(2 * events.Length, service.EventCount);
    }

    [Fact]
    public void Every_event_is_in_the_file_the_moment_it_is_sent_and_after_the_quit_lets_the_file_go()
    {
        GameAnalyticsManager.InitializeAndFlush();
        for (int i = 1; i <= 5; i++) GameAnalyticsManager.TrackLevelStart(i);
        // A game killed now loses nothing: nothing waits in the service for a flush.
        Assert.Equal(["lev_1", "lev_2", "lev_3", "lev_4", "lev_5"], Written().Select(Name));

        // Closes the file as the quit does; the five lines must still be there and readable
        // afterwards.
        service.Dispose();
        Assert.Equal(5, Written().Count);
        // An event after the quit's close (a late listener) opens the file again and is kept after the rest.
        GameAnalyticsManager.TrackLevelStart(6);
        Assert.Equal(["lev_1", "lev_2", "lev_3", "lev_4", "lev_5", "lev_6"], Written().Select(Name));
        // One mark of UTF-8, at the start only.
        var bytes = Bytes(folder.File(JsonLinesAnalytics.FileName));
        Assert.True(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble));
        // The search starts behind the first three bytes, which are the mark itself. Reopening the
        // file for the sixth event is the moment a second mark could slip in, and -1 says there is
        // none.
        Assert.Equal(-1, bytes.AsSpan(3).IndexOf(Encoding.UTF8.Preamble));
    }

    [Fact]
    public void The_recent_lines_are_the_last_ones_sent_oldest_first()
    {
        GameAnalyticsManager.InitializeAndFlush();
        // Forty more than the service keeps, so the forty oldest lines must have been pushed out.
        int sent = JsonLinesAnalytics.KeptLines + 40;
        // Long names too: a line longer than its room keeps all of it.
        for (int i = 1; i <= sent; i++) GameAnalyticsManager.TrackTutorialStart(i % 50 == 0 ? new string('x', 300) + i : i.ToString(CultureInfo.InvariantCulture));
        var recent = service.RecentLines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        // The first kept number is sent - KeptLines + 1, which is 41 whatever KeptLines is, and
        // the last is sent itself. Every fiftieth name is 300 letters x followed by its number.
        var expected = Enumerable.Range(sent - JsonLinesAnalytics.KeptLines + 1, JsonLinesAnalytics.KeptLines)
            .Select(i => "Tut_Start_" + (i % 50 == 0 ? new string('x', 300) + i : i.ToString(CultureInfo.InvariantCulture)));
        Assert.Equal(expected, recent);
        // The kept lines must equal the file's tail as text, not just carry the same names.
        Assert.Equal(Lines(folder.File(JsonLinesAnalytics.FileName))[^JsonLinesAnalytics.KeptLines..], service.RecentLines);
    }

    [Fact]
    public void Events_sent_again_once_the_first_of_each_was_sent_allocate_nothing_on_their_way_to_the_file()
    {
        GameAnalyticsManager.InitializeAndFlush();
        // Sends eleven events per call. The level changes from call to call, so a service that
        // merely reused the text of earlier lines could not pass; level + 1000 adds four-digit
        // numbers.
        void SendAll(int level)
        {
            GameAnalyticsManager.TrackLevelStartChosen();
            GameAnalyticsManager.TrackLevelStart(level);
            GameAnalyticsManager.TrackLevelComplete(level);
            GameAnalyticsManager.TrackLevelFail(level + 1000);
            GameAnalyticsManager.TrackFirstTimeStatsTabOpened();
            GameAnalyticsManager.TrackFirstTimeChestOpened();
            GameAnalyticsManager.TrackStatsChosen();
            GameAnalyticsManager.TrackTutorialStart("Village");
            GameAnalyticsManager.TrackBuildingBuilt("Forge");
            GameAnalyticsManager.TrackPVPStart();
            GameAnalyticsManager.TrackPVPWin();
        }
        // The warm-up pass: whatever is allocated the first time an event is sent falls before the
        // measurement starts.
        SendAll(1);
        // The counter covers this thread alone, so the test measures what the tracking calls
        // allocate on the caller's thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int level = 2; level < 40; level++) SendAll(level);
        // The difference is taken before Assert runs, and the file is read back only afterwards,
        // so the test's own allocations stay out of it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var names = Written().Select(Name).ToList();
        // One warm-up pass and 38 measured ones (levels 2 to 39) make 39 passes of 11 events, 429
        // lines. The last eleven belong to level 39, whose fail event carries 39 + 1000 = 1039.
        Assert.Equal(39 * 11, names.Count);
        Assert.Equal(["LevelChosen", "lev_39", "lev_39", "lev_1039", "StatsTab", "ChestTab", "StatsChosen", "Tut_Start_Village", "Built_Forge", "PVP_Start", "PVP_Win"], names[^11..]);
    }

    /// <summary>
    /// Throws for a line without a name, such as an error event, which carries a message instead.
    /// </summary>
    private static string Name(JsonElement e) => e.GetProperty("name").GetString()!;

    [Fact]
    public void Events_before_the_service_is_ready_wait_and_past_128_the_oldest_go()
    {
        // Two more than the buffer holds: levels 1 and 2 are dropped, and 3 to 130 remain, which
        // is exactly 128.
        for (int i = 1; i <= 130; i++) GameAnalyticsManager.TrackLevelStart(i);
        Assert.Equal(GameAnalyticsManager.MaxBufferedEvents, GameAnalyticsManager.PendingCount);
        Assert.Empty(Written());

        GameAnalyticsManager.InitializeAndFlush();

        var names = Written().Select(Name).ToList();
        Assert.Equal(Enumerable.Range(3, 128).Select(i => $"lev_{i}"), names);
        Assert.Equal(0, GameAnalyticsManager.PendingCount);

        // Once ready, an event goes straight out.
        GameAnalyticsManager.TrackPVPWin();
        Assert.Equal("PVP_Win", Name(Written()[^1]));
        Assert.Equal(0, GameAnalyticsManager.PendingCount);
    }

    [Fact]
    public void The_manager_is_made_once_and_starts_the_service_at_once()
    {
        // Tracked before the manager exists, so it has to wait. Bootstrap alone must deliver it,
        // once, under the name GearChosen; the second Bootstrap may neither add an object nor send
        // it again.
        GameAnalyticsManager.TrackChestChosen();
        GameAnalyticsManager.Bootstrap();
        GameAnalyticsManager.Bootstrap();
        Assert.Single(host.Scene.Roots, r => r.Name == GameAnalyticsManager.ObjectName);
        Assert.True(service.IsInitialized);
        Assert.Equal(["GearChosen"], Written().Select(Name));

        host.Scene.Reload();
        Assert.True(GameAnalyticsManager.instance); // outlives the reload
    }

    // Kinds and fields as they leave the game.
    public static TheoryData<Action, string, string> Forms => new()
    {
        { () => GameAnalyticsManager.TrackLevelStart(7), "progression", """{"status":"Start","name":"lev_7"}""" },
        { () => GameAnalyticsManager.TrackLevelComplete(7), "progression", """{"status":"Complete","name":"lev_7"}""" },
        { () => GameAnalyticsManager.TrackLevelFail(12), "progression", """{"status":"Fail","name":"lev_12"}""" },
        { GameAnalyticsManager.TrackFirstTimeStatsTabOpened, "progression", """{"status":"Start","name":"StatsTab"}""" },
        { GameAnalyticsManager.TrackFirstTimeStatsChosen, "progression", """{"status":"Complete","name":"StatsTab"}""" },
        { GameAnalyticsManager.TrackFirstTimeChestTabOpened, "progression", """{"status":"Start","name":"ChestTab"}""" },
        { GameAnalyticsManager.TrackFirstTimeChestOpened, "progression", """{"status":"Complete","name":"ChestTab"}""" },
        { GameAnalyticsManager.TrackLevelStartChosen, "design", """{"name":"LevelChosen"}""" },
        { GameAnalyticsManager.TrackChallengesChosen, "design", """{"name":"ChallengesChosen"}""" },
        { () => GameAnalyticsManager.TrackBuildingBuilt("Forge"), "design", """{"name":"Built_Forge"}""" },
        { () => GameAnalyticsManager.TrackTutorialStart("Main"), "design", """{"name":"Tut_Start_Main"}""" },
        { () => GameAnalyticsManager.TrackItemEquipped("Old Axe", "Weapon"), "design", """{"name":"Item:Equipped:Weapon:Old Axe"}""" },
        { () => GameAnalyticsManager.TrackUpgrade("Damage", 3), "design", """{"name":"Upgrade:Damage","value":3}""" },
        { () => GameAnalyticsManager.TrackUpgrade("Damage", 0), "design", """{"name":"Upgrade:Damage"}""" },
        { () => GameAnalyticsManager.TrackDesignEvent("Custom", 0f), "design", """{"name":"Custom"}""" },
        { () => GameAnalyticsManager.TrackDesignEvent("Custom", -1.5f), "design", """{"name":"Custom","value":-1.5}""" },
        { () => GameAnalyticsManager.TrackResourceGain("Gold", 120f, "Reward", "Level"), "resource",
            """{"flow":"Source","currency":"Gold","amount":120,"itemType":"Reward","itemId":"Level"}""" },
        { () => GameAnalyticsManager.TrackResourceSpend("Gold", 300f, "Upgrade", "Damage"), "resource",
            """{"flow":"Sink","currency":"Gold","amount":300,"itemType":"Upgrade","itemId":"Damage"}""" },
        { () => GameAnalyticsManager.TrackError("boom", true), "error", """{"severity":"Critical","message":"boom"}""" },
        { () => GameAnalyticsManager.TrackError("boom", false), "error", """{"severity":"Error","message":"boom"}""" },
    };

    /// <summary>
    /// Each row of Forms is one case. The common fields utcTime and kind are checked apart, then
    /// the rest is serialized again in file order and compared as text, so a missing, extra or
    /// reordered field fails. An amount of 0 must leave the value field out: an upgrade to 3 has
    /// "value":3, an upgrade to 0 has none.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forms))]
    public void Each_tracker_writes_one_line_of_its_kind_with_its_fields_and_nothing_about_the_player(Action track, string kind, string fields)
    {
        GameAnalyticsManager.InitializeAndFlush();
        track();
        var line = Assert.Single(Written());
        var names = line.EnumerateObject().Select(p => p.Name).ToList();
        Assert.Equal(["utcTime", "kind"], names.Take(2));
        Assert.True(DateTime.TryParse(line.GetProperty("utcTime").GetString(), out _));
        Assert.Equal(kind, line.GetProperty("kind").GetString());
        // The dictionary is only filled, never removed from, so it lists the fields in the order
        // the line had them.
        var rest = JsonSerializer.Serialize(line.EnumerateObject().Skip(2).ToDictionary(p => p.Name, p => p.Value));
        Assert.Equal(fields, rest);
    }

    [Fact]
    public void A_failing_service_is_logged_and_never_reaches_the_caller()
    {
        using var log = new LogCapture();
        host.ExpectErrors("[GameAnalyticsManager] An analytics event failed");
        GameAnalyticsManager.InitializeAndFlush();
        // From here the service throws on events, and the manager has to catch that itself, since
        // the test has no try around the call.
        service.FailEvents = true;
        GameAnalyticsManager.TrackLevelStart(1); // would stop the level start if it escaped
        Assert.True(log.Contains("[GameAnalyticsManager] An analytics event failed", LogLevel.Error));
        service.FailEvents = false;
        GameAnalyticsManager.TrackLevelStart(2);
        // The failed event is lost and not tried again: once the service works, only the second
        // level is in the file.
        Assert.Equal(["lev_2"], Written().Select(Name));
    }

    [Fact]
    public void A_call_that_fails_in_the_flush_is_logged_and_the_rest_are_sent()
    {
        using var log = new LogCapture();
        host.ExpectErrors("[GameAnalyticsManager] An analytics event failed");
        GameAnalyticsManager.TrackLevelStart(1);
        // The service has not started, so Send merely queues this call; it throws later, inside
        // the flush, between two good events.
        GameAnalyticsManager.Send(() => throw new InvalidOperationException("bad call"));
        GameAnalyticsManager.TrackLevelStart(2);
        GameAnalyticsManager.InitializeAndFlush();
        Assert.Equal(["lev_1", "lev_2"], Written().Select(Name));
        Assert.True(log.Contains("bad call", LogLevel.Error));
        // The failed call leaves the queue like the others, so it cannot fail again in a later
        // flush.
        Assert.Equal(0, GameAnalyticsManager.PendingCount);
    }

    /// <summary>
    /// Two ways of not starting: Initialize throws, or it returns but the service is still not
    /// initialized. They log different texts and must have the same effect on the events.
    /// </summary>
    [Theory]
    [InlineData(true, false, "failed to initialise")]
    [InlineData(false, true, "did not initialise")]
    public void A_service_that_does_not_start_keeps_every_event_waiting(bool throws, bool doesNotTake, string logged)
    {
        using var log = new LogCapture();
        host.ExpectErrors(logged);
        service.FailInitialize = throws;
        service.InitializeDoesNotTake = doesNotTake;
        GameAnalyticsManager.TrackLevelStart(1);
        GameAnalyticsManager.InitializeAndFlush();
        // Sent after the failed start, this event must join the one already waiting, which makes
        // two pending and nothing in the file.
        GameAnalyticsManager.TrackLevelStart(2);
        Assert.True(log.Contains(logged, LogLevel.Error));
        Assert.Equal(2, GameAnalyticsManager.PendingCount);
        Assert.Empty(Written());
    }

    [Fact]
    public void A_first_time_question_is_yes_once_per_install_and_only_for_its_first_ask_in_a_run()
    {
        var folderStore = FileKeyValueStore.InFolder(folder.Path);
        StoredSettings.Use(folderStore);
        Assert.True(FirstTimeTracker.IsFirstTimeChapterViewOpened());
        // The same question again in the same run is answered no.
        Assert.False(FirstTimeTracker.IsFirstTimeChapterViewOpened());
        Assert.True(FirstTimeTracker.IsFirstTimeStatsTabOpened()); // each moment on its own

        // A crash right after: the flag is on disk already, so the next run does not send it again.
        FirstTimeTracker.ClearRunCache();
        // A new store on the same folder knows only what reached the disk, and clearing the run
        // cache forgets the answers in memory; together they play a restart.
        StoredSettings.Use(FileKeyValueStore.InFolder(folder.Path));
        Assert.False(FirstTimeTracker.IsFirstTimeChapterViewOpened());
        Assert.False(FirstTimeTracker.IsFirstTimeStatsTabOpened());
        // Not asked before the restart, so still a first time; the next line checks that asking
        // stored its flag at once.
        Assert.True(FirstTimeTracker.IsFirstTimeStatsChosen());
        Assert.Equal(1, StoredSettings.GetInt(FirstTimeTracker.STATS_CHOSEN_KEY));

        // Forgets the stored flags and this run's answers alike, otherwise the next question would
        // still get a no.
        FirstTimeTracker.ResetAllFirstTimeTracking();
        Assert.True(FirstTimeTracker.IsFirstTimeChapterViewOpened());
    }

    [Fact]
    public void The_second_service_waits_ten_seconds_of_game_time_which_stand_still_while_paused()
    {
        using var log = new LogCapture();
        Analytics.Second = new StandInSecondAnalytics { AsksBeforeReady = -1 };
        var init = ShellSceneBuilder.Build();
        host.AdvanceGameSeconds(1f);
        Brakmoor.Platform.Timing.Time.TimeScale = 0f;
        // Thirty real seconds are three times the limit, so a wait counted in real time would have
        // timed out here.
        host.AdvanceRealSeconds(30f);
        Assert.False(log.Contains("timed out"));
        // One game second less the fifth of a second waited before the start leaves about 0.8, and
        // the pause adds nothing to it.
        Assert.InRange(init.elapsed, 0.7f, 0.9f);

        Brakmoor.Platform.Timing.Time.TimeScale = 1f;
        // About 0.8 + 10 = 10.8 seconds, past the limit of 10.
        host.AdvanceGameSeconds(10f);
        Assert.True(log.Contains("[ByteBrewInit] The second analytics service timed out after 10 seconds", LogLevel.Warning));
    }

    [Fact]
    public void The_second_service_that_answers_reports_ready()
    {
        using var log = new LogCapture();
        var second = new StandInSecondAnalytics { AsksBeforeReady = 3 };
        Analytics.Second = second;
        ShellSceneBuilder.Build();
        host.AdvanceGameSeconds(0.1f);
        Assert.False(second.Started); // waits a fifth of a second first
        // Brings the game time to 0.4 seconds: past the first fifth, with time left for the three
        // asks before the service is ready.
        host.AdvanceGameSeconds(0.3f);
        Assert.True(second.Started);
        Assert.True(log.Contains("[ByteBrewInit] The second analytics service is ready", LogLevel.Info));
    }
}
