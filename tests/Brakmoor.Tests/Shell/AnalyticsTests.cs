using System.Text.Json;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Storage;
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
        service = new JsonLinesAnalytics(folder.Path);
        Analytics.Service = service;
    }

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    private List<JsonElement> Written()
    {
        string path = folder.File(JsonLinesAnalytics.FileName);
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    private static string Name(JsonElement e) => e.GetProperty("name").GetString()!;

    [Fact]
    public void Events_before_the_service_is_ready_wait_and_past_128_the_oldest_go()
    {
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
        var rest = JsonSerializer.Serialize(line.EnumerateObject().Skip(2).ToDictionary(p => p.Name, p => p.Value));
        Assert.Equal(fields, rest);
    }

    [Fact]
    public void A_failing_service_is_logged_and_never_reaches_the_caller()
    {
        using var log = new LogCapture();
        host.ExpectErrors("[GameAnalyticsManager] An analytics event failed");
        GameAnalyticsManager.InitializeAndFlush();
        service.FailEvents = true;
        GameAnalyticsManager.TrackLevelStart(1); // would stop the level start if it escaped
        Assert.True(log.Contains("[GameAnalyticsManager] An analytics event failed", LogLevel.Error));
        service.FailEvents = false;
        GameAnalyticsManager.TrackLevelStart(2);
        Assert.Equal(["lev_2"], Written().Select(Name));
    }

    [Fact]
    public void A_call_that_fails_in_the_flush_is_logged_and_the_rest_are_sent()
    {
        using var log = new LogCapture();
        host.ExpectErrors("[GameAnalyticsManager] An analytics event failed");
        GameAnalyticsManager.TrackLevelStart(1);
        GameAnalyticsManager.Send(() => throw new InvalidOperationException("bad call"));
        GameAnalyticsManager.TrackLevelStart(2);
        GameAnalyticsManager.InitializeAndFlush();
        Assert.Equal(["lev_1", "lev_2"], Written().Select(Name));
        Assert.True(log.Contains("bad call", LogLevel.Error));
        Assert.Equal(0, GameAnalyticsManager.PendingCount);
    }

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
        Assert.False(FirstTimeTracker.IsFirstTimeChapterViewOpened());
        Assert.True(FirstTimeTracker.IsFirstTimeStatsTabOpened()); // each moment on its own

        // A crash right after: the flag is on disk already, so the next run does not send it again.
        FirstTimeTracker.ClearRunCache();
        StoredSettings.Use(FileKeyValueStore.InFolder(folder.Path));
        Assert.False(FirstTimeTracker.IsFirstTimeChapterViewOpened());
        Assert.False(FirstTimeTracker.IsFirstTimeStatsTabOpened());
        Assert.True(FirstTimeTracker.IsFirstTimeStatsChosen());
        Assert.Equal(1, StoredSettings.GetInt(FirstTimeTracker.STATS_CHOSEN_KEY));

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
        host.AdvanceRealSeconds(30f);
        Assert.False(log.Contains("timed out"));
        Assert.InRange(init.elapsed, 0.7f, 0.9f);

        Brakmoor.Platform.Timing.Time.TimeScale = 1f;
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
        host.AdvanceGameSeconds(0.3f);
        Assert.True(second.Started);
        Assert.True(log.Contains("[ByteBrewInit] The second analytics service is ready", LogLevel.Info));
    }
}
