/*
 * Checks the shipped enemy content and the messages its loader gives for broken content. The first
 * tests load the real files and follow the links between records, skins and sprites. The fault
 * tests instead edit one JSON file through ContentCopy, load again and look for a message that
 * names the file and field. One last case is repaired with a warning instead of being reported as
 * an error.
 */
using System.Text.Json.Nodes;
using Brakmoor.Battle;
using Brakmoor.Platform;
using Brakmoor.Platform.Content;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Rendering;
using Brakmoor.Tests.Platform;

namespace Brakmoor.Tests.Battle;

public class EnemyContentLoaderTests
{
    /// <summary>
    /// The type loop walks the enum by number from Rogue_dodge to Reaper_bleed, so it relies on the
    /// values between them having no gaps.
    /// </summary>
    [Fact]
    public void Shipped_enemy_content_loads_without_a_fault()
    {
        var content = EnemyContentLoader.Load();

        Assert.Empty(content.errors.Errors);
        Assert.NotNull(content.balanceTable);
        Assert.NotEmpty(content.difficultySettings!.reductions);
        var roster = content.roster!;
        foreach (var key in EnemyRoster.QueueKeys) Assert.NotEmpty(roster.GetEnemies(key));
        // every enemy type fights as an ordinary enemy somewhere in the chapter
        for (var type = EnemyType.Rogue_dodge; type <= EnemyType.Reaper_bleed; type++)
            Assert.Contains(roster.GetEnemies(EnemyRoster.EnemyKey), e => e.enemyType == type);
        // Challenge opponents need a portrait name; whether the sprite exists is a separate check
        // against the art.
        Assert.All(roster.GetEnemies(EnemyRoster.PVPKey), e => Assert.False(string.IsNullOrEmpty(e.FaceIcon)));
    }

    [Fact]
    public void Each_record_points_at_the_skin_it_names_on_its_own_opponent_object()
    {
        var roster = EnemyContentLoader.Load().roster!;

        foreach (var key in EnemyRoster.QueueKeys)
        {
            var skins = roster.GetSkins(EnemyRoster.OpponentOf(key)!);
            // enemyID is used as an index into the skin list of the opponent object that serves
            // this queue. Reordering skins must therefore move the ID along with the skin name.
            foreach (var e in roster.GetEnemies(key)) Assert.Equal(e.skin, skins[e.enemyID].id);
        }
        // Pins one known boss to index 1, so the link is also checked against a fixed number.
        Assert.Equal(1, roster.GetEnemies(EnemyRoster.BossKey).Single(e => e.skin == "mothermire").enemyID);
    }

    [Fact]
    public void Every_portrait_and_type_icon_is_in_the_art()
    {
        using var host = new HeadlessHost();
        // The art has to be loaded before the check, and the count guards against an empty folder.
        Assert.True(SpriteLibrary.LoadFolder(Path.Combine(ContentLoader.Root, "art")) > 0);
        var content = EnemyContentLoader.Load();
        // Breaks a single portrait in memory. The exact one-message list below then proves both
        // that this one is found and that no other sprite is missing.
        content.roster!.enemies[EnemyRoster.BossKey][1].FaceIcon = "Portrait/nobody";
        // A separate collector keeps the sprite check's messages apart from those of the load.
        var errors = new ContentErrors();

        EnemyContentLoader.CheckSprites(content, SpriteLibrary.Contains, errors);

        Assert.Equal(["enemies/roster.json: enemies.Boss[1].FaceIcon: no sprite named 'Portrait/nobody' in the art"], errors.Errors);
    }

    /// <summary>
    /// Each row holds a file, an edit that breaks it and the text expected in the message. Most
    /// edits break one field. The IncreasingSin row needs two, because only the curve and the
    /// growth together are wrong, and the peddler row copies an ID so that the second record is the
    /// one named. The last row puts text where a number belongs, so its message carries a JSON path
    /// beginning with $. A new loader rule should get its own row here.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> Faults => new()
    {
        { EnemyContentLoader.BalanceTableFile, n => n["baseStats"]!["health"] = 0, "enemies/EnemyBalanceTable.json: baseStats.health" },
        { EnemyContentLoader.BalanceTableFile, n => n["baseStats"]!["dodge"] = 1200, "enemies/EnemyBalanceTable.json: baseStats.dodge" },
        { EnemyContentLoader.BalanceTableFile, n => n["daysPerLevel"] = 0, "enemies/EnemyBalanceTable.json: daysPerLevel" },
        { EnemyContentLoader.BalanceTableFile, n => n["dayProgressionType"] = 5, "enemies/EnemyBalanceTable.json: dayProgressionType" },
        { EnemyContentLoader.BalanceTableFile, n => n["bossStatMultiplier"] = -1, "enemies/EnemyBalanceTable.json: bossStatMultiplier" },
        {
            EnemyContentLoader.BalanceTableFile, n => { n["dayProgressionType"] = 1; n["sinAmplitudeGrowth"] = 0.2; },
            "enemies/EnemyBalanceTable.json: dayProgressionType: the IncreasingSin curve gives the multiplier"
        },
        { EnemyContentLoader.DifficultyFile, n => n["reductions"]![1]!["toLevel"] = 2, "enemies/difficulty.json: reductions[1]" },
        { EnemyContentLoader.DifficultyFile, n => n["reductions"]![0]!["hpMultiplier"] = 0, "enemies/difficulty.json: reductions[0].hpMultiplier" },
        { EnemyContentLoader.TypesFile, n => n["enemiesTypeData"]![1]!["enemyType"] = 1, "enemies/enemy-types.json: enemiesTypeData[1].enemyType: Rogue_dodge has a second record" },
        { EnemyContentLoader.TypesFile, n => n["enemiesTypeData"]![1]!["enemyType"] = 0, "enemies/enemy-types.json: enemiesTypeData[1].enemyType" },
        { EnemyContentLoader.TypesFile, n => n["enemiesTypeData"]![1]!["statBonus"] = 0, "enemies/enemy-types.json: enemiesTypeData[1].statBonus" },
        { EnemyContentLoader.TypesFile, n => n["enemiesTypeData"]![2]!["defeatTip"] = "", "enemies/enemy-types.json: enemiesTypeData[2].defeatTip" },
        { EnemyContentLoader.TypesFile, n => n["enemiesTypeData"]![3]!["preferredCards"]![0] = 10, "enemies/enemy-types.json: enemiesTypeData[3].preferredCards[0]" },
        { EnemyContentLoader.TypesFile, n => n["enemiesTypeData"]!.AsArray().RemoveAt(6), "enemies/enemy-types.json: enemiesTypeData: no record for Reaper_bleed" },
        { EnemyContentLoader.RosterFile, n => n["enemies"]!["Enemy"]![0]!["skin"] = "dragon", "enemies/roster.json: enemies.Enemy[0].skin" },
        { EnemyContentLoader.RosterFile, n => n["enemies"]!["Boss"]![0]!["skin"] = "brigand", "enemies/roster.json: enemies.Boss[0].skin" },
        { EnemyContentLoader.RosterFile, n => n["enemies"]!["Trader"]![1]!["id"] = "cart-peddler", "enemies/roster.json: enemies.Trader[1].id" },
        { EnemyContentLoader.RosterFile, n => n["enemies"]!["PVP"]![2]!["FaceIcon"] = "", "enemies/roster.json: enemies.PVP[2].FaceIcon" },
        { EnemyContentLoader.RosterFile, n => n["enemies"]!["Enemy"]![1]!["enemyType"] = 8, "enemies/roster.json: enemies.Enemy[1].enemyType" },
        { EnemyContentLoader.RosterFile, n => n["enemies"]!["Enemy"]![1]!["minLevelAppear"] = 0, "enemies/roster.json: enemies.Enemy[1].minLevelAppear" },
        { EnemyContentLoader.RosterFile, n => n["enemies"]!["Dragons"] = new JsonArray(), "enemies/roster.json: enemies.Dragons" },
        { EnemyContentLoader.RosterFile, n => n["enemies"]!.AsObject().Remove("GetRobbed"), "enemies/roster.json: enemies: no records under the key GetRobbed" },
        {
            EnemyContentLoader.RosterFile, n => { foreach (var e in n["enemies"]!["Trader"]!.AsArray()) e!["minLevelAppear"] = 2; },
            "enemies/roster.json: enemies.Trader: no record appears on level 1"
        },
        { EnemyContentLoader.RosterFile, n => n["skins"]!["boss"]![0]!["recipe"] = "dragon", "enemies/roster.json: skins.boss[0].recipe" },
        { EnemyContentLoader.RosterFile, n => n["skins"]!["pvp"]![1]!["colors"]!["top"] = "red", "enemies/roster.json: skins.pvp[1].colors.top" },
        { EnemyContentLoader.RosterFile, n => n["skins"]!["enemy"]![1]!["id"] = "brigand", "enemies/roster.json: skins.enemy[1].id" },
        { EnemyContentLoader.RosterFile, n => n["skins"]!["horse"] = new JsonArray(), "enemies/roster.json: skins.horse" },
        { EnemyContentLoader.RosterFile, n => n["enemies"]!["Boss"]![0]!["enemyType"] = "boss", "enemies/roster.json: at $.enemies.Boss[0].enemyType" },
    };

    /// <summary>
    /// Rows run separately, so one that fails shows which rule lost its message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_names_its_file_and_field(string file, Action<JsonNode> breakIt, string expected) =>
        ContentCopy.AssertFaultIsNamed(file, breakIt, expected, () => EnemyContentLoader.Load().errors);

    /// <summary>
    /// The loader gets a collector passed in, so a missing file can be read back as a message.
    /// </summary>
    [Fact]
    public void A_missing_file_is_reported_by_name() =>
        ContentCopy.AssertMissingFileIsNamed(EnemyContentLoader.RosterFile, errors => EnemyContentLoader.Load(errors).errors);

    /// <summary>
    /// A maximum below the minimum would make the range for the random factor run backwards, so the
    /// loader lifts it to the minimum and carries on.
    /// </summary>
    [Fact]
    public void A_run_or_fight_maximum_below_its_minimum_is_raised_to_it()
    {
        using var dir = new ContentCopy();
        // 1.1 is just below the minimum of 1.15 that the content holds.
        dir.Edit(EnemyContentLoader.BalanceTableFile, n => n["runOrFightStatMultiplierMax"] = 1.1);
        using var log = new LogCapture();

        var table = EnemyContentLoader.Load(new ContentErrors()).balanceTable!;

        Assert.Equal(1.15f, table.runOrFightStatMultiplierMin);
        Assert.Equal(table.runOrFightStatMultiplierMin, table.runOrFightStatMultiplierMax);
        // Logged as a warning that names file and field, so whoever edits the content can still
        // find the value that was changed.
        Assert.True(log.Contains("enemies/EnemyBalanceTable.json: runOrFightStatMultiplierMax", LogLevel.Warning));
    }
}
