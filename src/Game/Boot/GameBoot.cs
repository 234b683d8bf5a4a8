using System.Numerics;
using Brakmoor.Abilities;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Content;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using Brakmoor.Shell;

namespace Brakmoor.Boot;

/// <summary>
/// Builds the game's one scene: each part of the game adds its own builder here, called in the
/// scene's order, then the links that cross them.
/// </summary>
public static class GameBoot
{
    public const string Title = "Brakmoor";

    /// <summary>The content folder beside the game's files.</summary>
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Checks and loads the art recipes; false when any art file has a fault (each logged with its file
    /// and field) or there is no art to draw, and the game must not start. Each file is checked, and
    /// parsed when sound, on one of the start's reading threads (<see cref="ThreadOfItsOwn.Queue{T}"/>); their sprites are then registered one file at a time in
    /// the order of the names, and <paramref name="sheetRead"/> hears each one read (the window paints its
    /// sprites meanwhile); a file with a fault stops the reading, and the rest are only checked, so every
    /// fault is still named.
    /// </summary>
    public static bool LoadArt(string contentFolder, Action? sheetRead = null)
    {
        SpriteLibrary.Clear();
        var catalog = GameContentRules.Create(contentFolder);
        var files = new List<string>();
        foreach (var file in catalog.Files)
            if (GameContentRules.IsArt(file)) files.Add(file);
        // The recipes are read in the order of their file names, as a folder lists them.
        var byName = files.ToArray();
        Array.Sort(byName, StringComparer.Ordinal);
        // A large file (the scenery grows with the chapters) then holds up only the registering of the files after it.
        var reads = new Task<ArtFile>[byName.Length];
        for (int i = 0; i < byName.Length; i++)
        {
            string file = byName[i];
            reads[i] = ThreadOfItsOwn.Queue(file, () => ReadArtFile(catalog, contentFolder, file));
        }
        var faults = new Dictionary<string, ContentErrors>(StringComparer.Ordinal);
        var loading = new ContentErrors();
        bool sound = true;
        int added = 0;
        for (int i = 0; i < byName.Length; i++)
        {
            string file = byName[i];
            var read = reads[i].GetAwaiter().GetResult();
            faults[file] = read.Faults;
            sound &= read.Sound;
            if (!sound) continue;
            if (read.CannotRead is { } cannot)
            {
                Log.Error($"[Sprites] Cannot read {file}: {cannot}");
                continue;
            }
            added += SpriteLibrary.LoadParsed(read.Recipes, read.ParseFault, Path.GetFileName(file), loading);
            sheetRead?.Invoke();
        }
        // The faults are named in the order the rules list the files; the reading's own only when the rules pass.
        var errors = new ContentErrors();
        foreach (var file in files) errors.Take(faults[file]);
        if (!errors.HasErrors)
        {
            errors.Take(loading);
            if (added > 0 && !errors.HasErrors) return true;
            string folder = Path.Combine(contentFolder, GameContentRules.ArtFolder);
            errors.Check(errors.HasErrors, GameContentRules.ArtFolder, "", $"no sprites found under {folder}");
        }
        errors.Report();
        Log.Error("[Boot] The art has faults (listed above); the game cannot start.");
        SpriteLibrary.Clear();
        return false;
    }

    /// <summary>An art file checked by its rules and, when sound, parsed: nothing registered nor logged yet.</summary>
    private sealed record ArtFile(ContentErrors Faults, bool Sound, string? CannotRead, SpriteRecipeFile? Recipes, string? ParseFault);

    private static ArtFile ReadArtFile(ContentCatalog catalog, string contentFolder, string file)
    {
        var found = new ContentErrors();
        // The recipes are read from the reading the check made.
        var text = catalog.Check(contentFolder, file, found);
        if (found.HasErrors) return new ArtFile(found, false, null, null, null);
        // An optional file that is not there has nothing to paint.
        if (text is null) return new ArtFile(found, true, $"is missing from {contentFolder}", null, null);
        return new ArtFile(found, true, null, SpriteLibrary.Parse(text, out var fault), fault);
    }

    /// <summary>
    /// Loads and checks every piece of content after the art. Null when anything has a fault: each is
    /// logged with its file and field, and the game must not start.
    /// </summary>
    public static GameContent? LoadContent() => CheckContent(ReadContent());

    /// <summary>
    /// Reads every content file; needs no art, so it may run beside <see cref="LoadArt"/>.
    /// <paramref name="rosterRead"/> hears the opponents' roster as soon as it is read, before the rest;
    /// <paramref name="chaptersRead"/> hears the chapters read, their own art named (<see cref="ChapterArt.Plan"/>),
    /// so that the packing at start, which leaves that art out, can begin.
    /// </summary>
    public static ContentRead ReadContent(Action<EnemyRoster?>? rosterRead = null, Action? chaptersRead = null)
    {
        var errors = new ContentErrors();
        // Each sub-event's end is logged by its kind's name: the names are kept here, not made mid-level.
        Log.KeepNames<SublevelEventType>();
        var rules = GameContentRules.Create(ContentLoader.Root);
        // The shapes and ranges of every field first: no record is read from a file that breaks them. The
        // files are checked side by side on the start's few reading threads, and their faults taken in the
        // rules' order. The opponents and the chapters are queued and taken first, so that the chapters
        // name their own art (which the painting at start leaves out) early; every file is checked all the same.
        var checks = new List<(string File, Task<ContentErrors> Faults)>();
        // The chapters' scenery is named as soon as their file is read, so the painting at start skips it
        // early; their whole art (with the buildings their maps hold) once their ids are resolved.
        var levelRun = new ChapterFiles(ChapterArt.Plan);
        foreach (bool first in (ReadOnlySpan<bool>)[true, false])
            foreach (var file in rules.Files)
                if (!GameContentRules.IsArt(file) && ReadFirst(file) == first) checks.Add((file, ThreadOfItsOwn.Queue(file, () => Check(rules, file, levelRun))));
        bool firstSound = TakeChecks(checks, errors, first: true);
        EnemyContent? enemies = null;
        LevelContent? chapters = null;
        if (firstSound)
        {
            enemies = EnemyContentLoader.Load(errors);
            rosterRead?.Invoke(enemies.roster);
            // The chapters name their art as soon as their ids are resolved, before the run's checks.
            chapters = ChapterContentLoader.Load(enemies.roster, errors, levelRun, read => ChapterArt.Plan(ChapterScenery.Assign(read)));
        }
        chaptersRead?.Invoke();
        bool restSound = TakeChecks(checks, errors, first: false);
        if (!firstSound || !restSound || enemies is null)
            return new ContentRead(errors, new EnemyContent { errors = errors }, new ItemContent { errors = errors }, null, null, new AbilityCatalog { errors = errors });
        var items = ItemContentLoader.Load(errors);
        var player = PlayerContentLoader.Load(errors);
        var animation = ContentLoader.Load<AnimationContent>(RigAnimation.File, errors, AnimationJson.Options);
        var village = VillageContentLoader.Load(errors);
        return new ContentRead(errors, enemies, items, chapters, player, AbilityCatalog.Load(AbilityKindRegistry.CreateDefault(), errors), animation, village);
    }

    private static ContentErrors Check(ContentCatalog rules, string file, ChapterFiles levelRun)
    {
        var found = new ContentErrors();
        // The level run's records are read from the same reading while it is checked, each file beside the
        // others; the records of a file that breaks its rules are never taken.
        rules.Check(ContentLoader.Root, file, found, ChapterFiles.Holds(file) ? text => levelRun.BeginReading(file, text) : null);
        return found;
    }

    /// <summary>Takes the faults of the files read first (or of the rest), waiting for their checks; true when they have none.</summary>
    private static bool TakeChecks(List<(string File, Task<ContentErrors> Faults)> checks, ContentErrors errors, bool first)
    {
        int before = errors.Errors.Count;
        foreach (var (file, faults) in checks)
            if (ReadFirst(file) == first) errors.Take(faults.GetAwaiter().GetResult());
        return errors.Errors.Count == before;
    }

    private static bool ReadFirst(string file) =>
        file.StartsWith("enemies/", StringComparison.Ordinal) || file.StartsWith("chapters/", StringComparison.Ordinal);

    /// <summary>
    /// Checks the content read against the art (after it is loaded) and registers the opponents' skins
    /// (unless <paramref name="skinsRegistered"/>: registered from the roster already, see <see cref="EnemySkinArt.Register"/>).
    /// Null when anything has a fault: each is logged with its file and field, and the game must not start.
    /// </summary>
    public static GameContent? CheckContent(ContentRead read, bool skinsRegistered = false)
    {
        var (errors, enemies, items, chapters, player, abilities, animation, village) = read;
        EnemyContentLoader.CheckSprites(enemies, SpriteLibrary.Contains, errors);
        ItemContentLoader.CheckSprites(items, SpriteLibrary.Contains, errors);
        PlayerContentLoader.CheckSprites(player, SpriteLibrary.Contains, errors);
        abilities.CheckIcons(SpriteLibrary.Contains);
        ChapterContentLoader.CheckSprites(chapters, SpriteLibrary.Contains, errors);
        VillageContentLoader.CheckSprites(village, SpriteLibrary.Contains, errors);
        var rigController = animation?.Controller(RigAnimation.HumanoidController);
        errors.Check(animation is null || rigController is not null, RigAnimation.File, "controllers", $"has no controller '{RigAnimation.HumanoidController}'");
        if (!errors.Report() || chapters is null || player is null || village is null)
        {
            Log.Error("[Boot] The content has faults (listed above); the game cannot start.");
            return null;
        }
        WarnLevelsWithoutLoot(chapters.chapters, items);
        ChapterArt.SetAside();
        if (!skinsRegistered) EnemySkinArt.Register(enemies.roster);
        return new GameContent(enemies, items, chapters, player, abilities, animation, village);
    }

    /// <summary>
    /// Starts painting the art of the chapter the game opens in (the saved level's) on other cores,
    /// while the scene is built; the world's first dressing then finds it ready.
    /// </summary>
    public static void PrepareChapterArt(GameContent content)
    {
        int index = SaveLoad.SavedLevelIndex();
        foreach (var chapter in content.Levels.chapters.allChapters)
        {
            int count = chapter?.levels.Count ?? 0;
            if (index < count)
            {
                ChapterArt.Prepare(chapter!.levels[index].artSet);
                return;
            }
            index -= count;
        }
    }

    // A level may go without its own loot recipe (its drops are then Common), but an author wants to know.
    private static void WarnLevelsWithoutLoot(Chapters chapters, ItemContent items)
    {
        for (int i = 0; i < chapters.allChapters.Length; i++)
        {
            var chapter = chapters.allChapters[i];
            if (chapter is null) continue;
            foreach (var level in chapter.levels)
                if (items.GetLevelItemFilter(i + 1, level.levelNumber) is null)
                    Log.Warning($"[Boot] Chapter {i + 1} level {level.levelNumber} has no item filter in {ItemContentLoader.LevelFiltersFile}; its drops are Common.");
        }
    }

    /// <summary>The most items a level's chest can hold, so the reveal has a card for each from the start.</summary>
    private static int MostChestItems(LevelContent levels)
    {
        int most = 0;
        foreach (var chapter in levels.chapters.allChapters ?? [])
            foreach (var level in chapter?.levels ?? [])
                if (level is not null) most = Math.Max(most, Math.Max(level.mapChestConfig?.maxItems ?? 0, level.completionChestConfig?.maxItems ?? 0));
        return most;
    }

    /// <summary>
    /// Builds the scene; without content only the world, the hero, the canvas and the shared services.
    /// The analytics manager is made first, before the scene, and lives on across the progress reset.
    /// </summary>
    /// <param name="startAtMenu">Opens the menu in the first frame instead of after the loading screen (developer starts, tests).</param>
    public static BootParts Build(GameHost host, GameContent? content = null, bool startAtMenu = false)
    {
        GameAnalyticsManager.Bootstrap();
        MaxAdsManager.AutoInitialize();
        BootParts? built = null;
        host.Scene.Build(() => built = BuildScene(host, content, startAtMenu));
        return built!;
    }

    private static BootParts BuildScene(GameHost host, GameContent? content, bool startAtMenu)
    {
        var world = WorldSceneBuilder.Build();
        // A location piece skipped for standing too close to another is ordinary play; only a developer hears of it.
        if (world.Locations) world.Locations!.showDebugLogs = host.DevMode;
        var hero = HeroPlaceholderBuilder.Build();
        // The scenery between the camera and the hero is drawn over him.
        if (world.Culling) world.Culling!.depthReference = hero.Transform;
        var hud = HudSceneBuilder.Build();
        // Over every other canvas; the encounters and results cover the screen with it.
        FadeOverlayBuilder.Build();
        ChaptersManager? chapters = null;
        EnemyBalanceManager? enemies = null;
        if (content is not null)
        {
            enemies = EnemySceneBuilder.Build(content.Enemies);
            chapters = ChaptersSceneBuilder.Build(content.Levels.chapters, content.Items);
            enemies.chaptersManager = chapters;
        }
        var services = ServicesSceneBuilder.Build(chapters);
        var sounds = SoundsSceneBuilder.Build(chapters);
        ShellSceneBuilder.Build();
        var ads = AdsSceneBuilder.Build(services.Pauses);
        var built = new BootParts(world, hero, hud) { Services = services, Sounds = sounds, Ads = ads };
        if (content is not null)
        {
            var items = ItemsSceneBuilder.Build(content.Items, chapters!);
            var roster = content.Enemies.roster ?? new EnemyRoster();
            var battle = BattleSceneBuilder.Build(hero, content.Player, roster, SkinRig, hud.Canvas.Transform, content.Animation?.Controller(RigAnimation.HumanoidController), world.Camera.Transform,
                content.Enemies.bodyParts, content.Items.items, abilities: AbilitySceneBuilder.AddFighterAbilities);
            foreach (var opponent in battle.Opponents) InteractionObject.PrepareFigure(opponent);
            var run = LevelRunSceneBuilder.Build(chapters!, battle.Controller, hero.GetComponent<PlayerStats>(), hud.Canvas.Transform,
                world.Ground, WorldSceneBuilder.DrumRadius);
            run.Spawner.developerKeys = host.DevMode;
            // The ability row under the item panels, which cover it when they open.
            var abilities = AbilitySceneBuilder.Build(content.Abilities, hero, BattleSceneBuilder.OpponentPosition, hud.Canvas.Transform, host.DevMode);
            var loot = LootSceneBuilder.Build(hero, battle.Controller, items, hud.Canvas.Transform, content.Items.rarityColors.ToArray(), battle.Facade);
            var chests = ChestSceneBuilder.Build(hud.Canvas.Transform, loot, items, battle.Controller);
            int mostChestItems = MostChestItems(content.Levels);
            chests.Reveal.PrepareCards(mostChestItems);
            chests.Manager.PrepareRecords(mostChestItems);
            run.Sublevel.RegisterHandler(SublevelEventType.Chest, new MapChestEvent(chests.Manager, chapters));
            var encounters = EncounterSceneBuilder.Build(hud.Canvas.Transform, run, battle.Controller, hero.GetComponent<Health>(),
                abilities.Panel, loot, items, world.Ground.GameObject);
            var challenges = ChallengeSceneBuilder.Build(hud.Canvas.Transform, battle.Controller.pvp, roster, content.Levels.challengeLevels, run.Level, items);
            battle.Controller.challenge = challenges.Pvp;
            LinkDressing(world, run);
            battle.Facade.chapters = chapters;
            abilities.Panel.chapters = chapters;
            if (host.DevMode) AnimationKeys(hud.Canvas.Transform, hero.GetComponent<CharAnimator>());
            if (hero.GetComponent<CharAnimator>() is { } heroPose)
            {
                loot.Panel.OnSpreadHands += heroPose.OnSpreadHands;
                loot.TraderPanel.OnSpreadHands += heroPose.OnSpreadHands;
            }
            var stop = world.Ground.GameObject.AddComponent<WorldStopsForFights>();
            stop.battle = battle.Controller;
            stop.rotator = run.Spawner.cylinderRotator;
            stop.level = run.Level;
            built = built with { Enemies = enemies, Chapters = chapters, Items = items, Battle = battle, LevelRun = run, Loot = loot, Chests = chests, Challenges = challenges, Encounters = encounters, Abilities = abilities, DevFight = DevFight(host, battle, roster, loot) };
        }
        var playerStats = built.Battle?.Player.GetComponent<PlayerStats>();
        built = built with { Economy = EconomySceneBuilder.Build(hud.Canvas.Transform, playerStats, content?.Player.statTable, built.LevelRun?.Strip) };
        built.Economy.Wallet.chapters = chapters;
        built = built with { Menu = MenuSceneBuilder.Build(new MenuSceneBuilder.Inputs(hud.Canvas.Transform, Title)
        {
            Chapters = chapters, Weather = world.Weather, LevelRun = built.LevelRun, Economy = built.Economy, Gear = built.Loot?.GearPage,
            Chests = built.Chests, Gates = services.Gates, Battle = built.Battle, Challenges = built.Challenges, StartAtMenu = startAtMenu, Village = content?.Village,
            DressedHero = built.Loot is { } worn ? DressedHero(worn.Equipment) : null,
            ChallengeEvent = content?.Levels.events.Find(static e => e.eventType == SublevelEventType.PVP),
        }) };
        if (built.Challenges is { } pvp) LinkChallengeResults(pvp.Results, built);
        if (built.DevFight != null) built.DevFight.menu = built.Menu.Menu;
        if (built.Menu.Chapters != null) built.Menu.Chapters.levelNameText = hud.Subtitle;
        // The cards lie over the fight's counters and item rows.
        if (built.Battle?.Controller.battlePanel is BattlePanel cards) cards.Transform.SetSiblingIndex(hud.Canvas.Transform.ChildCount - 1);
        // The fight's words (a part broken, a miss) over the cards' dimmed backdrop, so they read at full strength beside the low card.
        if (built.Battle?.Controller.damageVFXSpawner is { parent: { } words }) words.SetSiblingIndex(hud.Canvas.Transform.ChildCount - 1);
        // The offer covers the fight screen and its counters while it shows.
        built.Abilities?.Panel.Transform.SetSiblingIndex(hud.Canvas.Transform.ChildCount - 1);
        if (built.Battle is not null && built.LevelRun is not null)
        {
            var ends = RunEndPanelsBuilder.Build(hud.Canvas.Transform, hero, built.Battle.Controller, built.LevelRun.Level, built.LevelRun.Strip, built.Economy.Hud.defaultCoinTarget, built.Chests?.Manager);
            ends.Complete.economic = built.Economy.Wallet;
            // The doubled reward is a rewarded ad: hidden with what it pays until the gate opens.
            if (ends.Complete.rewardedAdButton is { } twice) services.Features.rvButtons.Add(twice.GameObject);
            if (ends.Complete.doubleRewardText is { } pays) services.Features.rvButtons.Add(pays.GameObject);
            built = built with { RunEnd = ends };
        }
        if (chapters != null && built.LevelRun != null) built = built with { Intro = BuildFirstStart(hud.Canvas.Transform, built, chapters) };
        var features = FeatureTutorialsBuilder.Build(hud.Canvas.Transform, built.Menu!.Menu, built.Challenges, built.Menu.Village, services.Features, services.Gates);
        // Over the menu and its tutorials' hints; the link panel over the prompt whose links it shows.
        var rate = RatePromptBuilder.Build(hud.Canvas.Transform, chapters, built.Menu!.Menu.pages[MenuNavigatorUI.ChaptersPage]);
        var links = RatePromptBuilder.BuildLinkPanel(hud.Canvas.Transform);
        built = built with { Rate = rate, Links = links, FeatureTutorials = features };
        // Last on the canvas, so the settings screen lies over every other panel.
        var settings = SettingsPanelBuilder.Build(hud.Canvas.Transform, services.Pauses);
        settings.tutorial = built.Intro?.Tutorial;
        // The progress reset builds the same scene again on the wiped store.
        settings.rebuildScene = () => BuildScene(host, content, startAtMenu);
        // A chest's items left untaken by a quit come back in the menu, where no fight can meet them: its tab bar
        // shows, and neither the loading screen nor the first start's intro (which starts level 1) lies over it.
        if (built.Chests is { } chestParts && built.Menu is { } menuParts)
        {
            var intro = built.Intro?.Intro.GameObject;
            var loading = menuParts.Loading.GameObject;
            chestParts.Manager.canOfferWaitingItems = () => menuParts.NavigationBar.ActiveInHierarchy
                && !loading.ActiveInHierarchy && (intro is null || !intro.ActiveInHierarchy);
        }
        var back = new GameObject(nameof(BackKeyRouter)).AddComponent<BackKeyRouter>();
        back.menu = built.Menu?.Menu;
        back.menuBar = built.Menu?.NavigationBar;
        back.settings = settings;
        // Every label laid out once while the loading screen shows: a panel's first showing makes no text lists.
        foreach (var root in host.Scene.Roots) Label.PrepareAll(root);
        // The rows and columns too: a panel's first layout grows no list of its children.
        foreach (var root in host.Scene.Roots) HorizontalOrVerticalLayoutGroup.PrepareAll(root);
        // And every animator's tables and event receivers made, so that its first play makes none.
        foreach (var root in host.Scene.Roots) Animator.PrepareAll(root);
        // And every swipe card's drag receiver, so that a card's first showing adds no trigger.
        foreach (var root in host.Scene.Roots) SwipeDecisionUI.PrepareAll(root);
        // The first-time moments' record too, so that a tab's first opening makes nothing.
        FirstTimeTracker.MakeRoom();
        // Made last, so that it wakes after every other part and loads into a finished scene before any part starts.
        return built with { Settings = settings, Save = BuildSave(built) };
    }

    /// <summary>
    /// A first-time player's start: the level intro, which the loading screen shows and which starts level 1
    /// through the main tutorial, and the tutorial's hints over every panel of the canvas.
    /// </summary>
    /// <summary>Developer mode: the hero's clips from the keyboard while Shift is held, their keys listed in the top left then.</summary>
    private static void AnimationKeys(Transform canvas, CharAnimator? hero)
    {
        var keys = UiBuilder.Anchored(canvas, "AnimationKeys", new Vector2(0f, 1f), new Vector2(20f, -400f), new Vector2(600f, 200f));
        var list = UiBuilder.Fill(keys, "Keys");
        UiBuilder.Image(list, "UI/Panel", Color.FromHex("#2B1D14C8"), sliced: true).RaycastTarget = false;
        var text = UiBuilder.Band(list, "Text", Vector2.Zero, Vector2.One);
        text.SizeDelta = new Vector2(-20f, -8f);
        UiBuilder.Label(text, AnimationTester.KeysText, 28f, Color.FromHex("#F4E9D8"), TextAnchor.UpperLeft);
        list.GameObject.SetActive(false);
        var tester = keys.GameObject.AddComponent<AnimationTester>();
        tester.charAnimator = hero;
        tester.keysList = list.GameObject;
    }

    /// <summary>The hero as the menu's pages show him: his own rig, dressed and holding what the worn set holds.</summary>
    private static GameObject DressedHero(Equipment equipment)
    {
        var rig = HeroPlaceholderBuilder.BuildRig("Dressed Hero Rig", part => "Body/" + part);
        BodyRigBuilder.AddClothing(rig, isPlayer: true).playerEquipment = equipment;
        BodyRigBuilder.AddHands(rig).playerEquipment = equipment;
        foreach (var held in rig.GetComponentsInChildren<VisualItem>(true)) held.equipment = equipment;
        return rig;
    }

    private static IntroParts BuildFirstStart(Transform canvas, BootParts built, ChaptersManager chapters)
    {
        var menu = built.Menu!;
        var tutorial = TutorialSceneBuilder.Build(canvas, new TutorialTargets
        {
            NewItemCard = RectOf(built.Loot?.Panel.newItemCardUI),
            StatsTab = RectOf(menu.Menu.statsToggle),
            UpgradeButton = RectOf(built.Economy?.StatsPage?.upgradeButton),
            UpgradeChoice = built.Economy?.StatsPage?.upgradeSwipeDecision?.swipeTarget,
            GearTab = RectOf(menu.Menu.gearToggle),
            ChaptersTab = RectOf(menu.Menu.chaptersToggle),
            ChestOpenButtons = built.Chests?.Cards.Select(c => RectOf(c.openButton)).ToArray() ?? [],
            ChestContinue = RectOf(built.Chests?.Reveal.btn_Continue),
            PlayButton = RectOf(built.LevelRun!.PlayButton),
            NextChapterButton = RectOf(menu.Chapters?.nextButton),
            StatRows = built.Economy?.StatsPage?.grid as RectTransform,
            GearBonuses = built.Loot?.GearPage.bonusRowsContainer?.Parent as RectTransform,
            ChestSlots = built.Chests?.Slots.Transform as RectTransform,
        });
        tutorial.levelController = built.LevelRun.Level;
        tutorial.chaptersManager = chapters;
        TellOfTheTutorial(built, tutorial);
        var intro = IntroSceneBuilder.Build(Title, chapters.GetChapterData(0), built.LevelRun.Strip);
        intro.tutorial = tutorial;
        // The menu wakes under the card, so the level started there comes back to it.
        intro.objectsToActivate = [menu.Root];
        menu.Loading.introToActivate = intro.GameObject;
        return new IntroParts(intro, tutorial);
    }

    // The panels below the shell tell the tutorial what the player does; none of them looks it up.
    private static void TellOfTheTutorial(BootParts built, Tutorial tutorial)
    {
        if (built.Loot is { } loot) loot.Panel.tutorial = loot.TraderPanel.tutorial = tutorial;
        if (built.Economy?.StatsPage is { } stats) stats.tutorial = tutorial;
        if (built.Chests is { } chests)
        {
            chests.Reveal.tutorial = tutorial;
            foreach (var card in chests.Cards) card.tutorial = tutorial;
        }
        if (built.LevelRun is { } run) run.Level.tutorial = tutorial;
        if (built.RunEnd is { } ends) ends.Death.tutorial = ends.Complete.tutorial = tutorial;
        if (built.Menu?.Chapters is { } page) page.tutorial = tutorial;
    }

    /// <summary>The results card ends the challenge level through the parts the menu and the level run built.</summary>
    private static void LinkChallengeResults(PVPResultsUI results, BootParts built)
    {
        results.menuNavigation = built.Menu?.NavigationBar;
        results.chapterSlider = built.Menu?.Chapters;
        results.playerStats = built.Battle?.Player.GetComponent<PlayerStats>();
        results.battleController = built.Battle?.Controller;
        results.subEventSpawnController = built.LevelRun?.Spawner;
        results.interiorController = built.Encounters?.Interior;
        results.chestManager = built.Chests?.Manager;
        results.fade = Fade.instance;
        // Over the menu and the road, under the chest reveal that its OK opens.
        if (built.Chests is { } chests) results.Transform.SetSiblingIndex(chests.Reveal.Transform.GetSiblingIndex());
    }

    private static RectTransform? RectOf(Component? c) => c ? c!.Transform as RectTransform : null;

    private static SaveLoad BuildSave(BootParts built)
    {
        var save = new GameObject(nameof(SaveLoad)).AddComponent<SaveLoad>();
        save.equipment = built.Loot?.Equipment;
        save.equipmentManager = built.Loot?.Manager;
        save.itemsDatabase = built.Items;
        save.statsPanel = built.Economy?.StatsPage;
        save.playerStats = built.Battle?.Player.GetComponent<PlayerStats>();
        save.economic = built.Economy?.Wallet;
        save.battle = built.Battle?.Controller;
        save.player = built.Battle?.Facade;
        save.chapters = built.Chapters;
        save.chestManager = built.Chests?.Manager;
        save.tutorial = built.Intro?.Tutorial;
        if (built.Chapters is { } chapters) chapters.saveLoad = save;
        if (built.Menu?.Village is { } village)
        {
            village.Manager.saveLoadInstance = save;
            // The wallet caps settlers by the village, and the counters show its capacity.
            if (built.Economy is { } economy)
            {
                economy.Wallet.villageManager = village.Manager;
                economy.Hud.villageManager = village.Manager;
            }
        }
        return save;
    }

    /// <summary>
    /// The level run dresses the world for each level; before the first one starts, the world wears
    /// the dressing of the level the play button would start.
    /// </summary>
    private static void LinkDressing(WorldParts world, LevelRunParts run)
    {
        run.Level.weatherManager = world.Weather;
        run.Sublevel.cylinderObjectSpawner = world.Scenery;
        run.Sublevel.locationSpawner = world.Locations;
        run.Spawner.locationSpawner = world.Locations;
        new GameObject(nameof(NextLevelDressing)).AddComponent<NextLevelDressing>().level = run.Level;
    }

    private static GameObject SkinRig(string name, string folder) =>
        HeroPlaceholderBuilder.BuildRig(name, part => EnemySkinArt.SpriteOf(folder, part));

    private static DevFightKey? DevFight(GameHost host, BattleSceneParts battle, EnemyRoster roster, LootSceneParts loot)
    {
        if (!host.DevMode) return null;
        var key = new GameObject(nameof(DevFightKey)).AddComponent<DevFightKey>();
        key.battle = battle.Controller;
        key.roster = roster;
        key.loot = loot;
        return key;
    }
}
