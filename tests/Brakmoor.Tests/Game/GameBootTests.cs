/*
 * Checks that the shipped content builds a complete game and that damaged content is refused with
 * an error pointing at the fault. The healthy cases boot a BootedGame, or call LoadArt and
 * LoadContent directly, and compare the scene with the content tables. The refusal cases share one
 * path: a ContentCopy is overwritten, edited or robbed of a file, then AssertRefused loads the
 * content and inspects the log. AssertRefused receives no folder and reads GameBoot.ContentFolder,
 * so the copy has to stay alive until it returns.
 */
using System.Text.Json.Nodes;
using Brakmoor.Abilities;
using Brakmoor.Battle;
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Content;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using Brakmoor.Tests.Platform;

namespace Brakmoor.Tests.Game;

public sealed class GameBootTests
{
    [Fact]
    public void The_real_content_boots_a_scene_with_every_part_and_no_error()
    {
        // Opened before the boot so that errors logged while the scene is being built are caught
        // too, not just those of the three seconds after it.
        using var log = new LogCapture();
        using var game = new BootedGame();
        game.host.AdvanceGameSeconds(3f);

        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.NotNull(game.scene.World.Drum);
        Assert.NotNull(game.scene.Hud.Canvas.GetComponent<Canvas>());
        // Identity matters here: code that goes through the static instance has to reach the very
        // object the scene holds.
        Assert.Same(game.scene.Enemies, EnemyBalanceManager.Instance);
        Assert.NotNull(EnemyQueueManager.instance);
        Assert.Same(game.scene.Items, ItemsDatabase.instance);
        Assert.Same(game.scene.Chapters, ChaptersManager.instance);
        Assert.NotEmpty(game.scene.Items!.items);
        Assert.Same(game.scene.Battle!.Controller, BattleController.instance);
        // The developer's fight exists only when devMode is passed, which this boot leaves out.
        Assert.Null(game.scene.DevFight);
    }

    [Fact]
    public void The_first_chapter_gives_each_level_its_loot_recipe_and_prices_so_a_drop_follows_the_first_level()
    {
        using var game = new BootedGame();
        game.host.Step();
        var chapters = game.scene.Chapters!;

        var all = chapters.chapters!.allChapters;
        Assert.True(all.Length >= 3);
        var chapter = all[0]!;
        Assert.Equal(10, chapter.levels.Count);
        Assert.Equal(Enumerable.Range(1, 10), chapter.levels.Select(l => l.levelNumber));
        // Recipes are looked up by chapter number counted from 1, so all[0] with level 3 asks for
        // (1, 3). The throw on a missing recipe is needed because Assert.Same would accept null
        // against null.
        foreach (var (number, levels) in all.Select((ch, i) => (i + 1, ch!.levels)))
            Assert.All(levels, l => Assert.Same(game.content.Items.GetLevelItemFilter(number, l.levelNumber) ?? throw new Xunit.Sdk.XunitException("no recipe"), l.levelItemFilter));
        // The events pay a share of the next upgrade that grows level by level, from the first level's 20 % for a boss.
        var bossPrices = all.SelectMany(c => c!.levels).Select(l => l.priceConfig!.bossPrice).ToList();
        Assert.Equal(20, bossPrices[0]);
        // Pairs each price with its successor across chapter borders: 20, 20, 25 would give (20,
        // 20) and (20, 25), and both pass. Equal neighbours are allowed, so the last price must
        // also exceed the first, or a flat list would get through.
        Assert.True(bossPrices.Zip(bossPrices.Skip(1)).All(p => p.Second >= p.First) && bossPrices[^1] > bossPrices[0], string.Join(", ", bossPrices));

        var first = chapters.GetCurrentLevel()!;
        Assert.Equal("The Old Road", first.levelName);
        Assert.Equal(0, chapters.GetChapterIndex());
        var drop = game.scene.Items!.GetRandomItem();
        // The drop is random, so the test does not name an item; it asks only that the drop's
        // rarity has a chance above zero in the first level's recipe.
        Assert.NotNull(drop);
        // Drawn by the first level's recipe, which allows no epic or legendary items.
        Assert.Contains(first.levelItemFilter!.rarityFilters, r => r.rarity == drop!.Rarity && r.chance > 0f);
    }

    [Fact]
    public void The_shipped_abilities_load_every_kind_with_its_icon_into_one_pool()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Assert.True(GameBoot.LoadArt(GameBoot.ContentFolder));
        var content = GameBoot.LoadContent();

        Assert.NotNull(content);
        var abilities = content!.Abilities;
        var kinds = AbilityKindRegistry.CreateDefault().Names.ToHashSet();
        // The count and the set comparison below work together: a newly registered kind needs this
        // number raised and at least one shipped ability of that kind. Sets are compared, so
        // several abilities may share a kind.
        Assert.Equal(16, kinds.Count);
        Assert.Equal(kinds, abilities.abilities.Select(a => a.GetType().Name).ToHashSet());
        Assert.Equal(abilities.abilities, abilities.pool);
        Assert.All(abilities.abilities, a =>
        {
            Assert.True(SpriteLibrary.Contains(a.icon), a.icon);
            Assert.True(a.HandlesTrigger(a.trigger), a.abilityName);
            Assert.All(a.tiers, t => Assert.False(string.IsNullOrWhiteSpace(t.description)));
        });
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Each row replaces the whole file. The first is valid JSON with an unknown kind, so the error
    /// can name the field; the second does not parse, so only the file is expected.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "abilities/abilities.json", """{ "abilities": [ { "abilityName": "Ghost", "kind": "NoSuchKind", "tiers": [] } ] }""", "abilities/abilities.json: abilities[0].kind" },
        { "abilities/abilities.json", "{ not json", "abilities/abilities.json" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_present_but_broken_ability_file_refuses_to_start(string file, string text, string expected)
    {
        using var copy = new ContentCopy();
        copy.Write(file, text);
        AssertRefused(expected);
    }

    /// <summary>
    /// Each row edits one value in otherwise good JSON and gives the expected path, with indexes
    /// counted from 0. In the second row the fifth level takes number 1, already held by the first,
    /// and the error must point at the later entry, levels[4].
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> BrokenContent => new()
    {
        { ChapterContentLoader.ChaptersFile, n => n["chapters"]![0]!["levels"]![2]!["levelName"] = "", "chapters/chapters.json: chapters[0].levels[2].levelName" },
        { ChapterContentLoader.ChaptersFile, n => n["chapters"]![0]!["levels"]![4]!["levelNumber"] = 1, "chapters/chapters.json: chapters[0].levels[4].levelNumber" },
        { ChapterContentLoader.ChaptersFile, n => n["chapters"]![0]!["levels"]![0]!["priceConfig"] = new JsonObject { ["bossPrice"] = 0 }, "chapters/chapters.json: chapters[0].levels[0].priceConfig.bossPrice" },
        { ChapterContentLoader.ChaptersFile, n => n["chapters"]![0]!["levels"] = new JsonArray(), "chapters/chapters.json: chapters[0].levels" },
        { ChapterContentLoader.ChaptersFile, n => n["chapters"] = new JsonArray(), "chapters/chapters.json: chapters" },
        { PlayerContentLoader.PlayerFile, n => n["baseStats"]!["health"] = 0, "player/player.json: baseStats.health" },
        { PlayerContentLoader.PlayerFile, n => n["baseStats"]!["dodge"] = 5000, "player/player.json: baseStats.dodge" },
        { ItemContentLoader.ItemsFile, n => n["items"]![0]!["icon"] = "Icon/NoSuchSprite", "items/items.json: items[0].icon" },
        { ItemContentLoader.LevelFiltersFile, n => n["levels"]![0]!["levelNumber"] = 0, "items/level-filters.json: levels[0]" },
        { EnemyContentLoader.RosterFile, n => n["enemies"]!["Enemy"]![0]!["skin"] = "nobody", "enemies/roster.json: enemies.Enemy[0].skin" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void A_broken_content_file_refuses_to_start_naming_the_file_and_field(string file, Action<JsonNode> breakIt, string expected)
    {
        using var copy = new ContentCopy();
        copy.Edit(file, breakIt);
        AssertRefused(expected);
    }

    [Theory]
    [InlineData(ChapterContentLoader.ChaptersFile)]
    [InlineData(PlayerContentLoader.PlayerFile)]
    [InlineData(ItemContentLoader.ItemsFile)]
    [InlineData(AbilityCatalog.AbilitiesFile)]
    public void A_missing_content_file_refuses_to_start_naming_it(string file)
    {
        using var copy = new ContentCopy();
        copy.Delete(file);
        // The file constant doubles as the name in the log, so it must match the relative path the
        // loader prints.
        AssertRefused(file + ": is missing");
    }

    /// <summary>
    /// Passes only if loading returns null and the log holds both the specific fault and the
    /// general refusal. The caller must have damaged a ContentCopy beforehand.
    /// </summary>
    private static void AssertRefused(string expected)
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("[Content]", "the game cannot start");
        using var log = new LogCapture();
        // Art loads first and has to succeed, so that the refusal can only come from the content;
        // the unknown icon case also needs the real sprites to be compared with.
        Assert.True(GameBoot.LoadArt(GameBoot.ContentFolder));
        Assert.Null(GameBoot.LoadContent());
        Assert.True(log.Contains(expected, LogLevel.Error), $"no error line naming {expected}");
        Assert.True(log.Contains("the game cannot start", LogLevel.Error));
    }
}
