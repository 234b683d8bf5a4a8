/*
 * Breaks a copy of the shipped content in one place per row and demands that the boot refuse it
 * with exactly one matching error line. Apply makes the edit, either on the whole file or on one
 * JSON node that Navigate finds from a dotted path, and the boot's two loading steps then run on
 * the copy while the log is captured. Two further tests hold the shipped folder itself to the
 * rules: it must pass them all, and no JSON file in it may lack rules.
 */
using System.Text.Json.Nodes;
using Brakmoor.Boot;
using Brakmoor.Platform;
using Brakmoor.Platform.Content;
using Brakmoor.Platform.Hosting;
using Brakmoor.Tests.Platform;

namespace Brakmoor.Tests.Boot;

/// <summary>
/// A copy of the shipped content with one fault per row: the game must refuse to start, name the
/// file and the field in an error line, and throw nothing.
/// </summary>
public sealed class ContentFaultTests
{
    /// <summary>
    /// The edit is a JSON value set at the path, or: "&lt;delete&gt;" the member, "&lt;rename:NAME&gt;" it,
    /// "&lt;missing&gt;" the file, "&lt;folder&gt;" (a folder in its place, which cannot be read as a file),
    /// "&lt;truncate&gt;" it halfway, "&lt;text:TEXT&gt;" (the file's whole text).
    /// </summary>
    [Theory]
    // Nulls in the art, anywhere a painter reads from.
    [InlineData("art/body.json", "sprites", "null", "art/body.json: sprites: is null")]
    [InlineData("art/body.json", "sprites[0]", "null", "art/body.json: sprites[0]: is null")]
    [InlineData("art/body.json", "sprites[0].shapes", "null", "art/body.json: sprites[0].shapes: is null")]
    [InlineData("art/body.json", "sprites[0].shapes[1]", "null", "art/body.json: sprites[0].shapes[1]: is null")]
    [InlineData("art/body.json", "sprites[4].shapes[1].points", "null", "art/body.json: sprites[4].shapes[1].points: is null")]
    [InlineData("art/body.json", "sprites[4].shapes[1].points[3]", "null", "art/body.json: sprites[4].shapes[1].points[3]: is null")]
    [InlineData("art/body.json", "sprites[0].pivot", "null", "art/body.json: sprites[0].pivot: is null")]
    [InlineData("art/ui.json", "sprites[1].border", "null", "art/ui.json: sprites[1].border: is null")]
    [InlineData("art/ui.json", "sprites[1].border[2]", "null", "art/ui.json: sprites[1].border[2]: is null")]
    // Art that is missing, unreadable, torn or misspelt.
    [InlineData("art/body.json", "", "<missing>", "art/body.json: is missing")]
    [InlineData("art/items.json", "", "<missing>", "art/items.json: is missing")]
    [InlineData("art/world.json", "", "<folder>", "art/world.json: is a folder")]
    [InlineData("art/ui.json", "", "<truncate>", "art/ui.json: is not valid JSON")]
    [InlineData("art/body.json", "sprites[2].pixelsPerUnit", "<rename:pixelPerUnit>", "art/body.json: sprites[2].pixelPerUnit: is not a field")]
    [InlineData("art/body.json", "sprites[2].shapes[0].type", "\"roundrect\"", "art/body.json: sprites[2].shapes[0].type")]
    [InlineData("art/body.json", "sprites[2].shapes[0].fill", "\"#3F4C6\"", "art/body.json: sprites[2].shapes[0].fill")]
    // Art numbers out of range.
    [InlineData("art/body.json", "sprites[0].pixelsPerUnit", "0", "art/body.json: sprites[0].pixelsPerUnit: value 0 is outside")]
    [InlineData("art/body.json", "sprites[0].pixelsPerUnit", "-200", "art/body.json: sprites[0].pixelsPerUnit: value -200 is outside")]
    [InlineData("art/ui.json", "sprites[1].width", "-120", "art/ui.json: sprites[1].width: value -120 is outside")]
    [InlineData("art/ui.json", "sprites[1].shapes[0].w", "-40", "art/ui.json: sprites[1].shapes[0].w: value -40 is outside")]
    [InlineData("art/enemies.json", "sprites[0].shapes[0].r", "1e30", "art/enemies.json: sprites[0].shapes[0].r")]
    [InlineData("art/body.json", "sprites[0].shapes[0].x", "1e38", "art/body.json: sprites[0].shapes[0].x")]
    [InlineData("art/body.json", "drawScale", "0", "art/body.json: drawScale: value 0 is outside")]
    [InlineData("art/ui.json", "sprites[0].drawScale", "9", "art/ui.json: sprites[0].drawScale: value 9 is outside")]
    [InlineData("art/body.json", "sprites[4].shapes[1].points", "[1, 2, 3, 4, 5, 6, 7]", "art/body.json: sprites[4].shapes[1].points: holds an odd count")]
    [InlineData("art/body.json", "sprites[1].name", "\"Body/LeftLeg\"", "art/body.json: sprites[1].name: the sprite name \"Body/LeftLeg\" is given again")]
    [InlineData("art/items.json", "sprites[0].shapes", "[]", "art/items.json: sprites[0].shapes: has 0 items; give at least 1")]
    // A chapter's own art (a building of the third chapter), painted only with its chapter, is checked at start all the same.
    [InlineData("art/events.json", "sprites[16].width", "0", "art/events.json: sprites[16].width: value 0 is outside")]
    // Rosters, balance rows and the smaller silent faults.
    [InlineData("enemies/roster.json", "enemies.Enemy", "null", "enemies/roster.json: enemies.Enemy: is null")]
    [InlineData("enemies/roster.json", "enemies.Boss[0]", "null", "enemies/roster.json: enemies.Boss[0]: is null")]
    [InlineData("enemies/roster.json", "skins.enemy[0].colors.hair", "null", "enemies/roster.json: skins.enemy[0].colors.hair: is null")]
    [InlineData("enemies/roster.json", "skins.enemy[0].colors", "null", "enemies/roster.json: skins.enemy[0].colors: is null")]
    [InlineData("enemies/roster.json", "skins.enemy[0].colors.eyes", "<delete>", "enemies/roster.json: skins.enemy[0].colors.eyes: is missing")]
    [InlineData("resources/ItemBalanceTable.json", "slotConfigs[0].baseStats", "null", "resources/ItemBalanceTable.json: slotConfigs[0].baseStats: is null")]
    [InlineData("resources/ItemBalanceTable.json", "slotConfigs[1].baseStats.armor", "2147483648", "resources/ItemBalanceTable.json: slotConfigs[1].baseStats.armor: value 2147483648 is outside 0 to 1000")]
    [InlineData("resources/ItemBalanceTable.json", "maxPercentShiftBase", "3.4e38", "resources/ItemBalanceTable.json: maxPercentShiftBase")]
    [InlineData("resources/ItemBalanceTable.json", "slotConfigs[2].slot", "0", "resources/ItemBalanceTable.json: slotConfigs[2].slot: the slot 0 is given again")]
    [InlineData("enemies/difficulty.json", "reductions[1].fromLevel", "2", "enemies/difficulty.json: reductions[1]: levels 2 to 5 overlap [0] (1 to 2)")]
    [InlineData("enemies/enemy-types.json", "enemiesTypeData[0].preferredCards", "[0, 0]", "enemies/enemy-types.json: enemiesTypeData[0].preferredCards[1]: the card 0 is given again")]
    [InlineData("items/rarity-colors.json", "rarityColors[1].rarity", "<delete>", "items/rarity-colors.json: rarityColors[1].rarity: is missing")]
    [InlineData("items/rarity-colors.json", "rarityColors[4]", "<delete>", "items/rarity-colors.json: rarityColors: no colour for the rarity Legendary")]
    [InlineData("art/body.json", "sprites[2].shapes[0].radius", "<delete>", "art/body.json: sprites[2].shapes[0]: a roundRect needs 'radius'")]
    [InlineData("items/rarity-colors.json", "rarityColors[1].rarity", "0", "items/rarity-colors.json: rarityColors[1].rarity: the rarity 0 is given again")]
    [InlineData("player/player.json", "baseStats.luck", "<delete>", "player/player.json: baseStats.luck: is missing")]
    [InlineData("player/player.json", "baseStats", "null", "player/player.json: baseStats: is null")]
    [InlineData("player/player.json", "", """<text:{ "baseStats": { "damage": 30, "health": 150, "armor": 20, "critChance": 50, "luck": 20, "dodge": 30, "accuracy": 50, "healing": 0, "bleed": 0, "luck": 90 } }>""", "player/player.json: baseStats.luck: is given twice")]
    [InlineData("items/items.json", "items[0].rarity", "9", "items/items.json: items[0].rarity: value 9 is not a rarity")]
    [InlineData("items/items.json", "items[0].minimumAppearIteration", "\"1\"", "items/items.json: items[0].minimumAppearIteration: the string '1' is not a whole number")]
    [InlineData("items/level-filters.json", "levels[0].levelItemFilter.rarityFilters[0].chance", "700", "items/level-filters.json: levels[0].levelItemFilter.rarityFilters[0].chance")]
    [InlineData("enemies/EnemyBalanceTable.json", "daysPerLevel", "20.5", "enemies/EnemyBalanceTable.json: daysPerLevel: value 20.5 is not a whole number")]
    [InlineData("chapters/chapters.json", "chapters[0].levels[0].levelName", "null", "chapters/chapters.json: chapters[0].levels[0].levelName: is null")]
    // A name of white space only is empty, however it is written.
    [InlineData("chapters/chapters.json", "chapters[0].levels[0].levelName", "\"   \"", "chapters/chapters.json: chapters[0].levels[0].levelName: is empty")]
    [InlineData("chapters/chapters.json", "chapters[0].title", "\" \\n\\t \"", "chapters/chapters.json: chapters[0].title: is empty")]
    [InlineData("chapters/graphs.json", "graphs[1].nodes[2].nodeName", "\"\\u0020\\u00A0\"", "chapters/graphs.json: graphs[1].nodes[2].nodeName: is empty")]
    [InlineData("chapters/graphs.json", "graphs[0].nodes[0].connectedNodes", "[1, 1]", "chapters/graphs.json: graphs[0].nodes[0].connectedNodes[1]")]
    [InlineData("chapters/events.json", "events[0].eventType", "6", "chapters/events.json: events[0].eventType")]
    // Keys given again, in a node's short list of successors and in the long lists of maps and levels.
    [InlineData("chapters/graphs.json", "graphs[0].nodes[0].connectedNodes", "[2, 2]", "chapters/graphs.json: graphs[0].nodes[0].connectedNodes[1]: the successor 2 is given again (first at [0])")]
    [InlineData("chapters/graphs.json", "graphs[5].graphName", "\"old-road\"", "chapters/graphs.json: graphs[5].graphName: the map name \"old-road\" is given again (first at [0])")]
    [InlineData("chapters/chapters.json", "chapters[0].levels[9].levelNumber", "1", "chapters/chapters.json: chapters[0].levels[9].levelNumber: the level number 1 is given again (first at [0])")]
    [InlineData("chapters/graphs.json", "graphs[2].nodes[3].connectedNodes", "[]", "chapters/graphs.json: graphs[2].nodes[1].connectedNodes[1]: the road to node 3 never reaches the \"Finish\" node 4")]
    [InlineData("chapters/chapters.json", "chapters[0].levels[0].weatherType", "42", "chapters/chapters.json: chapters[0].levels[0].weatherType")]
    [InlineData("chapters/chapters.json", "chapters[0].levels[0].completionChestConfig.minItems", "6", "chapters/chapters.json: chapters[0].levels[0].completionChestConfig: minItems 6 is more than maxItems 5")]
    [InlineData("chapters/chapters.json", "chapters[1].levels[2].mapChestConfig.chestRarity", "7", "chapters/chapters.json: chapters[1].levels[2].mapChestConfig.chestRarity")]
    [InlineData("enemies/roster.json", "", "<missing>", "enemies/roster.json: is missing")]
    [InlineData("resources/ItemBalanceTable.json", "", "<folder>", "resources/ItemBalanceTable.json: is a folder")]
    [InlineData("abilities/abilities.json", "abilities[2].tiers[0].intValue1", "0", "abilities/abilities.json: abilities[2]: tiers[0]: intValue1 (the charge count) is 0; it must be at least 1")]
    [InlineData("abilities/abilities.json", "abilities[16].tiers[2].intValue1", "-1", "abilities/abilities.json: abilities[16]: tiers[2]: intValue1 (the charge count) is -1")]
    [InlineData("abilities/abilities.json", "abilities[1].tiers[1].value1", "0", "abilities/abilities.json: abilities[1]: tiers[1]: value1 (the rage's seconds) is 0")]
    [InlineData("abilities/abilities.json", "abilities[3].tiers", "[]", "abilities/abilities.json: abilities[3].tiers")]
    [InlineData("abilities/abilities.json", "pool[3]", "\"Adrenaline\"", "abilities/abilities.json: pool[3]")]
    [InlineData("abilities/abilities.json", "abilities[8].trigger", "2", "abilities/abilities.json: abilities[8]: kind BashAbility never handles OnTakeDamage")]
    [InlineData("abilities/abilities.json", "abilities[5].targetStat", "<delete>", "abilities/abilities.json: abilities[5]: a stat boost needs its targetStat")]
    [InlineData("abilities/abilities.json", "abilities[9].kind", "\"Fireballs\"", "abilities/abilities.json: abilities[9].kind")]
    [InlineData("abilities/abilities.json", "abilities[9].tiers[1].value1", "-7", "abilities/abilities.json: abilities[9]: tiers[1]: value1 (the chance) is -7; it must be from 0 to 1")]
    [InlineData("abilities/abilities.json", "abilities[8].tiers[0].value1", "1.5", "abilities/abilities.json: abilities[8]: tiers[0]: value1 (the chance) is 1.5")]
    [InlineData("animation/humanoid.json", "clips[0].curves[1].path", "\"Body/LeftArmm\"", "animation/humanoid.json: clips[0].curves[1]: path: 'Body/LeftArmm' names no bone of the rig")]
    // The village: a building never buildable, ids unknown or given twice, a ring of requirements, a picture not painted.
    [InlineData("village/buildings.json", "buildings[3].requiredBuildings", "<delete>", "village/buildings.json: buildings[3].requiredBuildings: is missing")]
    [InlineData("village/buildings.json", "buildings[3].requiredBuildings", "[42]", "village/buildings.json: buildings[3].requiredBuildings[0]: no building has the id 42")]
    [InlineData("village/buildings.json", "buildings[1].Id", "1", "village/buildings.json: buildings[1].Id: the building id 1 is given again")]
    [InlineData("village/buildings.json", "buildings[1].requiredBuildings", "[4]", "village/buildings.json: buildings[1].requiredBuildings: Farm can never be built")]
    [InlineData("village/buildings.json", "buildings[0].picture", "\"Village/Nowhere\"", "village/buildings.json: buildings[0].picture: no sprite named 'Village/Nowhere'")]
    [InlineData("village/events.json", "events[17].optionOneActionBuilding", "99", "village/events.json: events[17].optionOneActionBuilding: no building has the id 99")]
    [InlineData("village/events.json", "events[2].optionTwoGoldChance", "101", "village/events.json: events[2].optionTwoGoldChance: value 101 is outside 0 to 100")]
    [InlineData("village/events.json", "events", """[{ "id": "a", "eventName": "A", "impactType": 1, "optionOneIcon": "Village/Ruin", "optionOneName": "x", "optionTwoIcon": "Village/Ruin", "optionTwoName": "y" }]""", "village/events.json: events: holds no Positive event")]
    public void A_content_fault_refuses_the_start_naming_the_file_and_field(string file, string path, string edit, string expected)
    {
        // The copy comes first because Apply and the loading below both work through
        // ContentLoader.Root, which must point at the copy by then. The using variables are
        // disposed in reverse order, so the host goes before the log and the copy.
        using var copy = new ContentCopy();
        Apply(copy, file, path, edit);
        using var log = new LogCapture();
        // Any other error line (a second fault, a caught exception) fails the row when the host goes.
        using var host = new HeadlessHost();
        // Both boot lines are allowed because a row may fail in either step. When LoadArt refuses,
        // LoadContent is not reached, so its line does not appear, and an expected line that stays
        // away does not fail the row.
        host.ExpectErrors("[Content] " + expected, "[Boot] The art has faults", "[Boot] The content has faults");

        // The art goes first and the && stops at its refusal, as a row with broken art needs
        // nothing from the later content. LoadContent reports its own refusal by returning null.
        bool started = GameBoot.LoadArt(ContentLoader.Root) && GameBoot.LoadContent() is not null;

        Assert.False(started, "the game started on broken content");
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        // The expected text is only the beginning of the line, so a row can leave out the tail,
        // such as the permitted range after "is outside". The count must be exactly one: the same
        // fault reported twice fails just as a missing report does.
        Assert.True(errors.Count(e => e.StartsWith("[Content] " + expected, StringComparison.Ordinal)) == 1,
            $"expected one error line starting with \"[Content] {expected}\", got:\n{string.Join("\n", errors)}");
        // Naming the fault is not enough; some error line must also say that the start is refused.
        Assert.Contains(errors, e => e.Contains("the game cannot start", StringComparison.Ordinal));
    }

    /// <summary>
    /// The counterpart of the fault rows: without it, rules that reject everything would pass each
    /// of them. The collected errors become the failure message.
    /// </summary>
    [Fact]
    public void The_shipped_content_passes_every_rule()
    {
        var errors = new ContentErrors();
        Assert.True(GameContentRules.Create(GameBoot.ContentFolder).Validate(GameBoot.ContentFolder, errors), errors.ToString());
    }

    /// <summary>
    /// The check runs one way only. A shipped file without rules fails here, while a rule whose
    /// file is absent is not noticed by this test.
    /// </summary>
    [Fact]
    public void Every_content_file_beside_the_game_has_rules()
    {
        var covered = GameContentRules.Create(GameBoot.ContentFolder).Files.ToHashSet(StringComparer.Ordinal);
        // Subfolders are searched too, and the paths are made relative with forward slashes,
        // because the rules name files as "art/body.json" and are compared ordinally; on Windows
        // the backslashes would never match.
        var shipped = Directory.GetFiles(GameBoot.ContentFolder, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(GameBoot.ContentFolder, f).Replace('\\', '/'));
        Assert.All(shipped, f => Assert.Contains(f, covered));
    }

    /// <summary>
    /// Edits of the whole file are handled in the switch and return at once, since they ignore the
    /// path and may leave text that is no longer JSON. All other edits fall through to the parsed
    /// tree. A misspelt command also ends up there and is parsed as a JSON value, which throws and
    /// so fails the row instead of passing unnoticed.
    /// </summary>
    private static void Apply(ContentCopy copy, string file, string path, string edit)
    {
        string full = Path.Combine(ContentLoader.Root, file);
        switch (edit)
        {
            case "<missing>":
                copy.Delete(file);
                return;
            // The file has to go first, because a folder cannot be created where a file of the
            // same name exists.
            case "<folder>":
                copy.Delete(file);
                Directory.CreateDirectory(full);
                return;
            // The slice drops the six characters of "<text:" and the closing ">", so the text
            // between may itself contain any character. This form is what allows a member given
            // twice, as in the row with two luck values: setting a key on a parsed object would
            // replace the first value instead of repeating it.
            case var text when text.StartsWith("<text:", StringComparison.Ordinal):
                copy.Write(file, text[6..^1]);
                return;
            case "<truncate>":
                var whole = File.ReadAllText(full);
                // Integer division keeps the first half of the characters, for example 50 of 101,
                // so the brackets opened at the start of the file are never closed and the JSON is
                // torn.
                File.WriteAllText(full, whole[..(whole.Length / 2)]);
                return;
        }
        copy.Edit(file, root =>
        {
            // The edit works on the parent and the last step rather than on the node itself,
            // because a JSON null is a plain C# null in this tree and knows no parent, and because
            // replacing or removing a node is done through its container.
            var (parent, last) = Navigate(root, path);
            if (edit == "<delete>") Remove(parent, last);
            else if (edit.StartsWith("<rename:", StringComparison.Ordinal))
            {
                // Renaming applies to members of an object only, so the last step must be a name.
                // The value is taken out before it is stored again, because a node that still has
                // a parent cannot be given a second one. The slice drops the eight characters of
                // "<rename:" and the closing ">", so "<rename:pixelPerUnit>" yields pixelPerUnit.
                var obj = parent.AsObject();
                var value = obj[(string)last]!;
                obj.Remove((string)last);
                obj[edit[8..^1]] = value;
            }
            else
            {
                // The edit is read as JSON, so its quotes matter: 1 becomes a number, while "1" in
                // quotes becomes a string, which is what the row about a string in place of a
                // whole number relies on. The text null parses to a C# null and is stored as a
                // JSON null, so the member remains present, unlike after a delete.
                var value = JsonNode.Parse(edit);
                // The type of the last step decides between array and object. An existing element
                // is replaced in place and the others keep their indexes; an index beyond the end
                // throws.
                if (last is int i) parent.AsArray()[i] = value;
                else parent.AsObject()[(string)last] = value;
            }
        });
    }

    /// <summary>
    /// Removing an array element moves the later ones down by one, so no gap or null is left
    /// behind. Removing a name that does not exist changes nothing; the content then stays sound,
    /// the game starts and the row fails on that.
    /// </summary>
    private static void Remove(JsonNode parent, object last)
    {
        if (last is int i) parent.AsArray().RemoveAt(i);
        else parent.AsObject().Remove((string)last);
    }

    /// <summary>The node holding the last step of "a.b[2].c", and that step (a name or an index).</summary>
    private static (JsonNode Parent, object Last) Navigate(JsonNode root, string path)
    {
        // Names are kept as strings and indexes as boxed ints, and that type alone later tells an
        // object step from an array step. For example "sprites[4].shapes[1].points" becomes
        // "sprites", 4, "shapes", 1, "points".
        var steps = new List<object>();
        // A dot always separates steps, so a member whose own name contains one cannot be
        // addressed. The empty path of the whole-file rows does not get here, because Apply
        // returns before navigating.
        foreach (var part in path.Split('.'))
        {
            int open = part.IndexOf('[');
            steps.Add(open < 0 ? part : part[..open]);
            // Each round reads one index and moves to the next opening bracket, so several in a
            // row such as "a[2][5]" give "a", 2 and 5. Without a bracket, open is -1 and the loop
            // does not run.
            for (int at = open; at >= 0; at = part.IndexOf('[', at + 1))
                steps.Add(int.Parse(part[(at + 1)..part.IndexOf(']', at)], System.Globalization.CultureInfo.InvariantCulture));
        }
        var node = root;
        // The walk stops one step short, so the node reached is the container of the last step.
        // For "enemies.Boss[0]" that is the Boss array with 0 left over; a path of a single name
        // skips the loop and gives the root. A wrong name or kind along the way throws, so a row
        // whose path no longer fits the content fails instead of testing nothing.
        for (int s = 0; s < steps.Count - 1; s++)
            node = steps[s] is int i ? node.AsArray()[i]! : node.AsObject()[(string)steps[s]]!;
        return (node, steps[^1]);
    }
}
