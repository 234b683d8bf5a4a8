using Brakmoor.Battle;
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Audio;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Storage;

namespace Brakmoor.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopHost.HoldCollections();
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        if (options.BalanceSeeds is int balanceSeeds) return Balance(balanceSeeds);
        if (options.BalanceSeed is int balanceSeed) return BalanceSeed(balanceSeed);

        // Paths from the command line are taken before the working folder moves into the data folder.
        string? screenshot = options.ScreenshotFile is null ? null : Path.GetFullPath(options.ScreenshotFile);
        if (screenshot is not null && !ScreenshotTarget.TryPrepare(screenshot, out var problem))
        {
            Log.Error($"[Window] --screenshot {screenshot} cannot be written ({problem}); no window was opened.");
            return 2;
        }
        // A folder given on the command line that cannot hold the save is the command line's fault.
        if (DesktopDataFolder.Prepare(options.DataDir) is not { } dataDir) return options.DataDir is null ? 1 : 2;
        // Settings and the log file live in the data folder; disposed after the host, so the quit's saves reach the disk.
        using var storage = StorageSession.Open(dataDir);
        string contentDir = Path.Combine(AppContext.BaseDirectory, "content");
        // From here on the content files and the art are read on other cores (the log file is open for
        // their faults), on threads that end with the reading, and the sounds synthesised, while the window opens.
        var roster = new TaskCompletionSource<EnemyRoster?>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The packing waits for the chapters to name their own art, which is painted with its chapter.
        var chaptersNamed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var reading = ThreadOfItsOwn.Run("Content", () => GameBoot.ReadContent(r => roster.TrySetResult(r), () => chaptersNamed.TrySetResult()));
        // Content that breaks its rules has no roster: the skins wait for nothing then.
        reading.ContinueWith(_ =>
        {
            roster.TrySetResult(null);
            chaptersNamed.TrySetResult();
        }, TaskContinuationOptions.ExecuteSynchronously);
        // The art's sprites are painted on other cores file by file as they are read.
        var painter = new RaylibArt();
        // Sprites are painted for the screen, so the scale is known before the painting begins.
        DesktopHost.PaintForScreen(painter);
        var art = ThreadOfItsOwn.Run("Art", () => GameBoot.LoadArt(contentDir, painter.BeginPainting));
        // The opponents' skins are painted from the body's art as soon as the roster is read too, while the rest of the content is.
        var skins = Task.WhenAll(art, roster.Task, chaptersNamed.Task).ContinueWith(_ =>
        {
            if (!art.Result || roster.Task.Result is not { } opponents) return false;
            EnemySkinArt.Register(opponents);
            painter.BeginPainting();
            return true;
        }, TaskContinuationOptions.ExecuteSynchronously);
        // The content is checked against the art on a core of its own as soon as both are read, while this one
        // opens the window: the check grows with the chapters. Broken art leaves it unchecked, as before.
        var checking = ThreadOfItsOwn.Run("Content check", () =>
        {
            bool skinsIn = skins.GetAwaiter().GetResult();
            return art.GetAwaiter().GetResult() ? GameBoot.CheckContent(reading.GetAwaiter().GetResult(), skinsRegistered: skinsIn) : null;
        });
        SoundLibrary.BeginSynthesis();
        // Analytics events go to a file beside the save, let go after the host's quit.
        using var analytics = new JsonLinesAnalytics(dataDir);
        Analytics.Service = analytics;
        // Rewarded ads are the stand-in's short breaks in the window; a developer can make them fail.
        RewardedAds.Service = new StandInRewardedAds { FailNextLoads = options.AdsFailLoads, FailNextDisplays = options.AdsFailDisplays };
        // The board's last post reaches the disk after the host's quit.
        using var board = UseServiceStandIns(options, dataDir);

        using var audio = RaylibAudioBackend.Install();
        using var host = new DesktopHost(painter) { DevMode = options.Dev, SizeFolder = dataDir, HoldTextUntil = options.DevHoldText };
        host.BeginLoadingFont();
        // The window opens unshown while the art and content files are still read, and shows only once
        // they are sound: broken art or content never shows a window.
        if (!host.OpenWindow(GameBoot.Title, show: false)) return Refuse(reading, skins, checking);
        if (!art.GetAwaiter().GetResult()) return Refuse(reading, skins, checking);
        // With the skins in, every sprite is known: the last (the text) are painted and the pages packed
        // on another core while the rest of the content is still read.
        bool skinsIn = skins.GetAwaiter().GetResult();
        if (skinsIn) host.BeginPackingSprites();
        host.PrepareDrawing();
        var content = checking.GetAwaiter().GetResult();
        if (content is null) return Refuse(reading, skins, checking);
        host.ShowWindow(Brakmoor.Shell.LoadingScreenBuilder.Launch(GameBoot.Title));
        if (!skinsIn) host.BeginPackingSprites();
        // A picture is of a repeatable game: the shared random starts where the headless host's does.
        if (screenshot is not null)
        {
            GameRandom.InitState(EngineStatics.DefaultSeed);
            Brakmoor.Shell.GearTabUI.FirstNameSeed = EngineStatics.DefaultSeed;
        }
        // The stored index is what the chapters manager reads when it wakes.
        // The challenges open at level 10; their developer start stands past it.
        if (options.StartLevel is int level) StartAtLevel(level, content);
        if (options.DevHints)
        {
            StoredSettings.SetInt(Brakmoor.Shell.LoadingScreen.TUTORIAL_SAVE_KEY, Brakmoor.Shell.TutorialSceneBuilder.LastStep + 1);
            StoredSettings.SetInt(Brakmoor.Shell.RateGameUI.RATE_PANEL_SHOWN_KEY, 1);
            StoredSettings.Save();
        }
        else if (options.DevChallenges is not null) StartAtLevel(11, content);
        if (options.DevEncounter is { } encounter) DevEncounter.OnFirstDay(content, encounter);
        GameBoot.PrepareChapterArt(content);
        // A developer start goes straight to what it shows; the plain game starts through the loading screen.
        bool startAtMenu = options.DevFight || options.DevBoss || options.DevLevel || options.DevChests || options.DevGear || options.DevStatsPage || options.DevSwipe || options.DevRate || options.DevLink || options.DevOffer || options.DevAd
            || options.DevDeath || options.DevComplete || options.DevLeaderboard || options.DevName is not null || options.DevVillage is not null
            || options.DevChallenges is not null;
        // The scene is built on another core meanwhile, while this one, which holds the window's GL
        // context, waits for the pages and uploads them; nothing else touches the scene until it is built.
        var building = Task.Run(() => GameBoot.Build(host, content, startAtMenu));
        host.FinishSprites();
        var scene = building.GetAwaiter().GetResult();
        // What such a start shows is not to be covered by the first-time player's hints.
        if (startAtMenu && scene.Services is { } services) services.Features.tutorialEnabled = false;
        if (options.DevGraph && scene.Chapters is not null) scene.Chapters.ShowInHorizontalUI = false;
        if (options.DevFight && scene.DevFight is not null) scene.DevFight.fightAtStart = true;
        if (options.DevLoot && scene.DevFight is not null) scene.DevFight.decideLoot = true;
        if (options.DevLevel && scene.LevelRun is not null)
        {
            scene.LevelRun.Spawner.developerPassedDays = options.DevPassedDays;
            scene.LevelRun.Level.OnLevelStart();
        }
        if (options.DevBoss && scene.DevFight is not null) scene.DevFight.bossAtStart = scene.DevFight.autoCards = true;
        if (options.DevGear && scene.DevFight is not null)
        {
            scene.DevFight.DressIfBare();
            scene.Menu?.Menu.StartOnPage(Brakmoor.Shell.MenuNavigatorUI.GearPage);
        }
        if (options.DevStatsPage) scene.Menu?.Menu.StartOnPage(Brakmoor.Shell.MenuNavigatorUI.StatsPage);
        if (options.DevChallenges is { } challengeStep)
        {
            scene.DevFight?.DressIfBare();
            if (challengeStep == DevChallenges.Step.Fight)
            {
                if (scene.DevFight is not null) scene.DevFight.autoCards = true;
                // The fight itself is what is watched: no ability offer stops it at the level's start.
                if (scene.Abilities is not null) scene.Abilities.Panel.showOnLevelIndex = int.MaxValue;
            }
            scene.Menu?.Menu.StartOnPage(Brakmoor.Shell.MenuNavigatorUI.ChallengesPage);
            DevChallenges.Open(host, scene.Challenges, challengeStep, scene.Encounters?.AbilityOrHeal);
        }
        // A picture cannot drag, so the card is held mid-drag for it.
        // A picture cannot swipe, so a building is entered for it.
        if (options.DevEncounter == Brakmoor.Core.SublevelEventType.Interior && screenshot is not null && scene.Encounters is not null)
            new Brakmoor.Platform.Objects.GameObject(nameof(DevBuildingEntry)).AddComponent<DevBuildingEntry>().interior = scene.Encounters.Interior;
        if (options.DevSwipe) DevSwipeDemo.Open(host, scene.Hud.Canvas.Transform, holdAt: screenshot is null ? 0f : 0.45f);
        if (options.DevRate || options.DevLink) DevRatePrompt.Open(host, scene.Rate, link: options.DevLink, picture: screenshot is not null);
        if (options.DevStatsPage) DevStatsPage.Open(host, scene.Economy);
        if (options.DevAbilities && scene.Abilities is not null) DevAbilities.Equip(scene.Abilities, content.Abilities);
        if (options.DevOffer && scene.Abilities is not null) DevAbilities.OpenOffer(scene.Abilities);
        if (options.DevAd) DevAdDemo.Open(host);
        if (options.DevLeaderboard || options.DevName is not null) DevMenuPeek.Open(host, scene.Menu?.Menu, options.DevLeaderboard ? null : options.DevName);
        if (options.DevVillage is { } village) DevVillage.Open(host, scene, village, picture: screenshot is not null);
        if (options.DevChests) DevChests.Show(host, scene.Chests, scene.Chapters, options.DevChestOpen);
        if (options.DevDeath || options.DevComplete) DevRunEndPanel.Open(host, scene.RunEnd, death: options.DevDeath);
        Log.Info($"[Window] Data folder {dataDir}");
        // The loading screen's frames are the start's, not the game's: the stats count from when it is gone.
        var loading = scene.Menu?.Loading;
        if (options.DevStats) host.Stats = new FrameStats { ReadyWhen = () => loading is null || !loading.IsShowing, SavesSoFar = () => storage.Store.SnapshotsHandedOver };
        var drawScales = options.DevDrawScales ? Brakmoor.Platform.Rendering.DrawScales.Watch(host) : null;
        using var watch = options.AutoplaySeed is int seed ? Autoplay(host, seed) : null;
        try { return host.Run(screenshot, options.Frames); }
        finally { drawScales?.Report(); }
    }

    /// <summary>
    /// A start refused once the work on other cores began ends only when that work has: the art and the
    /// content read, the skins and the sounds made, and (at the host's disposal) the painting and packing,
    /// so nothing paints through the font or reads the library as the window, the font and the process go.
    /// </summary>
    private static int Refuse(params Task[] work)
    {
        foreach (var task in work)
        {
            try { task.Wait(); }
            catch (AggregateException) { /* the refusal has been said; what failed on the way changes nothing */ }
        }
        _ = SoundLibrary.Shared;
        return 1;
    }

    /// <summary>The bot plays through the window's own input layer; a stall is logged.</summary>
    private static LevelStallWatch Autoplay(DesktopHost host, int seed)
    {
        host.InputDriver = new AutoPlayer(seed);
        var watch = new LevelStallWatch();
        host.AddSystem(watch, FramePhase.LateUpdate);
        return watch;
    }

    /// <summary>
    /// The balance measurement: each seed played headless in a process of its own (the game's statics are one
    /// game's), as many at once as there are cores; nothing is saved, the table goes to the standard output.
    /// </summary>
    private static int Balance(int seeds)
    {
        Log.ConsoleEnabled = false;
        if (!GameBoot.LoadArt(GameBoot.ContentFolder) || GameBoot.LoadContent() is not { } content)
        {
            Console.Error.WriteLine("The content or the art has faults; nothing was played.");
            return 1;
        }
        var table = new BalanceTable(content);
        var lines = new System.Collections.Concurrent.ConcurrentBag<string>();
        int failed = 0;
        Parallel.For(1, seeds + 1, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, seed =>
        {
            var start = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add("--dev-balance-seed");
            start.ArgumentList.Add(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var child = System.Diagnostics.Process.Start(start)!;
            var errors = child.StandardError.ReadToEndAsync();
            string output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            foreach (var line in output.Split('\n')) lines.Add(line.Trim());
            Console.Error.WriteLine($"seed {seed}: {errors.Result.Trim()}");
            if (child.ExitCode != 0) Interlocked.Increment(ref failed);
        });
        foreach (var attempt in lines.Select(BalanceTable.Parse).OfType<BalanceTable.Attempt>().OrderBy(a => (a.Seed, a.Level, a.Try))) table.Add(attempt);
        Console.Write(table.Format());
        return failed == 0 ? 0 : 1;
    }

    /// <summary>One seed of the balance measurement: its attempts as lines on the standard output, how it ended on the error output.</summary>
    private static int BalanceSeed(int seed)
    {
        Log.ConsoleEnabled = false;
        string end = "";
        var table = BalanceRun.Measure([seed], progress: (_, e) => end = e);
        foreach (var attempt in table.Attempts) Console.WriteLine(BalanceTable.Line(attempt));
        Console.Error.WriteLine(end);
        return end.StartsWith("broke off", StringComparison.Ordinal) ? 1 : 0;
    }

    /// <summary>The game services keep their made-up board beside the save, written off the frame's thread; a developer can make each answer fail.</summary>
    private static StandInGameServices UseServiceStandIns(DesktopOptions options, string dataDir)
    {
        var board = new StandInGameServices(dataDir)
        {
            NameMaker = Brakmoor.Meta.NickNameGenerator.GenerateRandomNickname,
            LocalDisplayName = static () => Brakmoor.Shell.GearTabUI.Normalize(StoredSettings.GetString(Brakmoor.Shell.GearTabUI.PLAYER_NAME_KEY, Brakmoor.Shell.GearTabUI.DEFAULT_PLAYER_NAME)),
            SignInAnswer = options.SignIn,
            LoadAnswer = options.ScoreLoad,
            LoadDelayMaxSeconds = options.ScoresLate ? 3f : 0f,
            FailScorePosts = options.ScorePostsFail,
            EmptyProfiles = options.ProfilesEmpty,
        };
        board.WriteInBackground();
        GameServices.Platform = board;
        GameServices.Social = new StandInSocialService { FailInit = options.SocialFails };
        if (options.Offline) Application.OverrideReachability(static () => NetworkReachability.NotReachable);
        return board;
    }

    private static void StartAtLevel(int level, GameContent content)
    {
        int count = 0;
        foreach (var chapter in content.Levels.chapters.allChapters) count += chapter?.levels.Count ?? 0;
        int index = Math.Min(level, count) - 1;
        if (level > count) Log.Warning($"[Dev] There are {count} levels; starting at the last.");
        StoredSettings.SetInt(Brakmoor.Core.SaveLoad.CURRENT_LEVEL_KEY, index);
        StoredSettings.Save();
    }
}
