using System.Numerics;
using System.Text.Json.Nodes;
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Content;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Rendering;
using Brakmoor.Run;
using Brakmoor.Tests.Platform;

namespace Brakmoor.Tests.Game;

/// <summary>
/// Each chapter's own scenery and buildings are painted for the chapter in play only, on a page the
/// next chapter's replaces; the art every chapter shares stays where the start put it.
/// </summary>
public sealed class ChapterArtInGameTests
{
    /// <summary>The window's side, on the CPU: keeps the pages it is handed and counts the ones let go.</summary>
    private sealed class KeptPages : IChapterPages
    {
        public readonly List<SpriteAtlas?> Handed = new();

        // Small pictures keep the painting quick; the sizes do not change what is packed where.
        public float CanvasScale => 0.1f;

        public int SharedPageCount => 1;

        public void Replace(SpriteAtlas? pages) => Handed.Add(pages);

        public readonly List<SpriteAtlas?> Rooms = new();

        public void ReplaceRoom(SpriteAtlas? pages) => Rooms.Add(pages);
    }

    private static ArtSet SetOf(BootedGame game, int chapter) => game.content.Levels.chapters.allChapters[chapter]!.levels[0].artSet!;

    /// <summary>The sprites a chapter paints that another does not.</summary>
    private static List<Sprite> OnlyIn(BootedGame game, int chapter, int other) =>
        SetOf(game, chapter).Names.Except(SetOf(game, other).Names).Select(n => SpriteLibrary.Find(n)!).ToList();

    private static HashSet<Sprite> DrawnSprites() =>
        RenderPipeline.Current!.DrawList.Commands.ToArray().Select(c => c.Sprite).OfType<Sprite>().ToHashSet();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Winning_the_last_level_of_a_chapter_brings_the_next_chapters_page_in_place_of_its_own(bool window)
    {
        using var game = new BootedGame();
        var pages = new KeptPages();
        if (window) ChapterArt.Pages = pages;
        // Two shared sprites stand in for the start's page: entering chapters never moves them.
        var shared = new[] { SpriteLibrary.Find("UI/Panel")!, SpriteLibrary.Find("World/Sky0")! };
        SpriteAtlas.Build(null, shared.Select(s => (s, BakedSprite.Bake(s, null, 0.1f)!.Cell)).ToList());
        var sharedPlaces = shared.Select(s => (s.AtlasPage, s.AtlasUV)).ToList();
        game.host.Step();

        Assert.Equal(ChapterScenery.Key(0), ChapterArt.Current);
        var first = OnlyIn(game, 0, 1);
        var second = OnlyIn(game, 1, 0);
        Assert.NotEmpty(first);
        Assert.NotEmpty(second);
        Assert.All(first, s => Assert.False(s.WaitsForChapter, s.Name));
        Assert.All(second, s => Assert.True(s.WaitsForChapter, s.Name));
        Assert.Contains(DrawnSprites(), first.Contains);

        var chapters = game.scene.Chapters!;
        chapters.currentLevelIndex = chapters.chapters!.allChapters[0]!.levels.Count - 1;
        chapters.LevelUp();
        game.scene.LevelRun!.Level.OnLevelStart();
        game.host.Step(30);

        Assert.Equal(ChapterScenery.Key(1), ChapterArt.Current);
        Assert.All(first, s => Assert.True(s.WaitsForChapter && s.AtlasPage < 0, s.Name));
        Assert.All(second, s => Assert.False(s.WaitsForChapter, s.Name));
        var drawn = DrawnSprites();
        Assert.DoesNotContain(drawn, s => s.WaitsForChapter);
        Assert.Contains(drawn, second.Contains);
        Assert.Equal(sharedPlaces, shared.Select(s => (s.AtlasPage, s.AtlasUV)).ToList());
        Assert.All(shared, s => Assert.False(s.WaitsForChapter));
        if (!window) return;
        // One page each time, numbered after the shared ones, holding the chapter's sprites and no other chapter's.
        Assert.Equal(2, pages.Handed.Count);
        var now = pages.Handed[1]!;
        Assert.Single(now.Pages);
        Assert.Equal(SetOf(game, 1).Names.Order(), now.Sprites.Select(s => s.Name).Order());
        Assert.All(now.Sprites, s => Assert.Equal(pages.SharedPageCount, s.AtlasPage));
        Assert.DoesNotContain(pages.Handed[0]!.Sprites, s => s.AtlasPage >= 0 && !now.Sprites.Contains(s));
    }

    [Fact]
    public void Every_chapter_and_the_challenge_levels_hold_their_scenery_places_and_buildings()
    {
        using var game = new BootedGame();
        var levels = game.content.Levels;
        var keys = new HashSet<string>();
        foreach (var level in levels.chapters.allChapters.SelectMany(c => c!.levels).Concat(levels.challengeLevels))
        {
            var set = level.artSet!;
            keys.Add(set.Key);
            Assert.Subset(set.Names.ToHashSet(), level.spawnPrefabs.Concat(level.rareObjectPrefabs).ToHashSet());
            Assert.Subset(set.Names.ToHashSet(), level.sublevelVisualSettings.SelectMany(v => v!.locationPrefabs).ToHashSet());
        }
        Assert.Equal(levels.chapters.allChapters.Length + 1, keys.Count);
        // Each chapter's maps send the hero into a building of its own look: its outside is the chapter's,
        // its inside is painted only when the hero meets it, and waits until then.
        for (int c = 0; c < levels.chapters.allChapters.Length; c++)
        {
            Assert.Contains(SetOf(game, c).Names, n => n.StartsWith("Interior/House", StringComparison.Ordinal));
            Assert.DoesNotContain(SetOf(game, c).Names, n => n.StartsWith("Interior/Room", StringComparison.Ordinal));
        }
        Assert.True(SpriteLibrary.Find(InteriorLooks.Room(0))!.WaitsForChapter);
        // What every chapter shares is painted at start and never waits.
        Assert.All(new[] { "UI/Panel", "Body/Head", "World/Sky0", "World/FarMountains", "Event/Interior" },
            n => Assert.False(SpriteLibrary.Find(n)!.WaitsForChapter, n));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_buildings_inside_is_painted_alone_when_the_building_is_met_and_drawn_once_the_hero_enters(bool window)
    {
        using var g = new Brakmoor.Tests.Run.EncounterGame(SublevelEventType.Interior, c => Brakmoor.Tests.Run.EncounterGame.FirstDay(c).interiorEventIndex = 2);
        var pages = new KeptPages();
        if (window) ChapterArt.Pages = pages;
        var room = SpriteLibrary.Find(InteriorLooks.Room(0))!;
        var interior = g.Encounters.Interior;
        g.PlayToCard(interior.card!);
        Assert.True(room.WaitsForChapter, "the inside waits while the hero stands at the door");
        Assert.Empty(pages.Rooms);

        g.Swipe(interior.card!, right: true);
        g.SecondsUntil(() => interior.interiors[0].ActiveSelf);
        g.Host.Step();
        Assert.False(room.WaitsForChapter);
        Assert.Contains(room, DrawnSprites());
        if (window)
        {
            // One page of its own, numbered after the shared and the chapter's pages, holding the inside alone.
            var handed = Assert.Single(pages.Rooms)!;
            Assert.Equal([room], handed.Sprites);
            Assert.Equal(pages.SharedPageCount + (pages.Handed.LastOrDefault()?.Pages.Count ?? 0), room.AtlasPage);
        }

        // The next level's dressing lets it go with the chapter's page.
        g.Scene.LevelRun!.Level.OnLevelStart();
        g.Host.Step(2);
        ChapterArt.Enter(SetOf(g.game, 1));
        Assert.True(room.WaitsForChapter);
        Assert.True(room.AtlasPage < 0);
    }

    [Fact]
    public void A_fault_in_the_recipe_of_the_last_chapters_scenery_still_refuses_the_start()
    {
        using var copy = new ContentCopy();
        var chapters = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentLoader.Root, "chapters/chapters.json")))!;
        var last = chapters["chapters"]!.AsArray()[^1]!["levels"]!.AsArray()[0]!["spawnPrefabs"]!.AsArray()[0]!.GetValue<string>();
        int index = -1;
        copy.Edit("art/scenery.json", json =>
        {
            var sprites = json["sprites"]!.AsArray();
            index = sprites.Select(s => s!["name"]!.GetValue<string>()).ToList().IndexOf(last);
            sprites[index]!["shapes"]![0]!["type"] = "hexagon";
        });
        using var log = new LogCapture();
        using var host = new HeadlessHost();
        string expected = $"[Content] art/scenery.json: sprites[{index}].shapes[0].type";
        host.ExpectErrors(expected, "[Boot] The art has faults");

        Assert.False(GameBoot.LoadArt(ContentLoader.Root));

        Assert.True(index >= 0, last);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith(expected, StringComparison.Ordinal));
    }

    // A level won asks for the next level's art, most often the chapter already in play: asking again makes nothing.
    [Fact]
    public void Asking_again_for_the_art_in_play_or_on_its_way_makes_nothing()
    {
        using var game = new BootedGame();
        var pages = new KeptPages();
        ChapterArt.Pages = pages;
        game.host.Step();
        var inPlay = SetOf(game, 0);
        var next = SetOf(game, 1);
        Assert.Equal(inPlay.Key, ChapterArt.Current);
        ChapterArt.Prepare(next);

        long before = GC.GetAllocatedBytesForCurrentThread();
        ChapterArt.Prepare(inPlay);
        ChapterArt.Prepare(next);
        // A sprite that is no building's inside.
        ChapterArt.PrepareRoom("UI/Panel");
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        // The one painting started is the one entered.
        int handed = pages.Handed.Count;
        ChapterArt.Enter(next);
        Assert.Equal(next.Key, ChapterArt.Current);
        Assert.Equal(handed + 1, pages.Handed.Count);
        Assert.Empty(pages.Rooms);
        Assert.Equal(0, made);
    }
}
