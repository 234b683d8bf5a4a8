/*
 * Describes the allowed shape of each of the level run's three files and registers it in the
 * content catalog under the path that ChapterContentLoader reads. Register builds the outer
 * objects and takes the shape of one level, map or event from Level, Graph and Event. The rules
 * look at one file at a time, so a map or event named in another file is only required to be text
 * here; ChapterContentLoader looks it up later. Field names are the keys as written in the files,
 * and a key added to the loader's records needs its entry here as well.
 */
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform.Content;

namespace Brakmoor.Run;

/// <summary>
/// The shapes of the level run's files: chapters of numbered levels with their looks and prices, the
/// maps with their nodes and days, and the events with the roster ids of their pools. What a shape
/// cannot say (a map the run can walk, ids that resolve) is checked by <see cref="LevelContentCheck"/>.
/// </summary>
public static class ChapterContentRules
{
    /// <summary>
    /// Upper bound for index fields and also for the number of nodes in a map. A map of 3 nodes has
    /// indexes 0 to 2, yet 7 passes here, because the rule for a number does not see the length of
    /// the list.
    /// </summary>
    private const int MaxIndex = 1000;

    /// <summary>
    /// Uniqueness covers one list: level numbers may repeat between chapters but not inside one, as
    /// in ReadChapters. Challenge levels carry no such rule.
    /// </summary>
    public static void Register(ContentCatalog catalog)
    {
        catalog.Add(ChapterContentLoader.ChaptersFile, ContentRule.Object()
            .Field("chapters", ContentRule.List(ContentRule.Object()
                .Field("title", ContentRule.Text())
                .Optional("chapterName", ContentRule.Text())
                .Optional("image", ContentRule.Text(allowEmpty: true))
                .Optional("startingGroundType", ContentRule.OneOf<GroundType>("ground type"))
                .Field("levels", ContentRule.List(Level(), minCount: 1).Unique("levelNumber", "the level number")), minCount: 1))
            .Optional("challengeLevels", ContentRule.List(Level())));
        catalog.Add(ChapterContentLoader.GraphsFile, ContentRule.Object()
            .Field("graphs", ContentRule.List(Graph(), minCount: 1).Unique("graphName", "the map name")));
        catalog.Add(ChapterContentLoader.EventsFile, ContentRule.Object()
            .Field("events", ContentRule.List(Event(), minCount: 1).Unique("id", "the event id")));
    }

    /// <summary>
    /// Serves both chapter levels and challenge levels. The optional lists and prices are those
    /// that ReadLevel fills in when they are missing.
    /// </summary>
    private static ContentRule Level()
    {
        var prices = ContentRule.Object();
        // A priceConfig may be absent or null, and ReadLevel then supplies the defaults; once it
        // is given, all six prices are required. One holding only bossPrice is refused rather than
        // completed.
        foreach (var price in new[] { "sellingItemPrice", "MoralChoicePrice", "TraderPrice", "runOrFightPrice", "bossPrice", "getRobbedPrice" })
            prices.Field(price, ContentRule.Int(1, 100));
        // One rule for lists of names, used for spawnPrefabs, rareObjectPrefabs and
        // locationPrefabs; a change to it changes all three. Whether the art has such a sprite is
        // left to CheckSprites.
        var names = ContentRule.List(ContentRule.Text());
        return ContentRule.Object()
            .Field("levelName", ContentRule.Text())
            .Field("levelNumber", ContentRule.Int(1, 10_000))
            .Optional("levelIcon", ContentRule.Text(allowEmpty: true))
            .Optional("weatherType", ContentRule.OneOf<WeatherType>("weather"))
            .Optional("backgroundType", ContentRule.OneOf<BackgroundType>("background"))
            .Field("navigationGraph", ContentRule.Text())
            .Optional("levelDescription", ContentRule.Text(allowEmpty: true))
            .Optional("isUnlocked", ContentRule.Bool())
            .Optional("isCompleted", ContentRule.Bool())
            .Optional("spawnPrefabs", names)
            .Optional("rareObjectPrefabs", names)
            .Optional("rareObjectSpawnChance", ContentRule.Number(0, 1))
            .Optional("sublevelVisualSettings", ContentRule.List(ContentRule.Object().Field("locationPrefabs", names)))
            .Optional("startingGroundType", ContentRule.OneOf<GroundType>("ground type"))
            .Optional("levelItemFilter", ItemContentRules.Filter().OrNull())
            .Optional("priceConfig", prices.OrNull())
            .Optional("mapChestConfig", ChestContentRules.Config().OrNull())
            .Optional("completionChestConfig", ChestContentRules.Config().OrNull());
    }

    private static ContentRule Graph()
    {
        // The eventAsset key holds an event's id as text, which ResolveGraphs turns into the event
        // itself.
        var reference = ContentRule.Object()
            .Field("eventAsset", ContentRule.Text())
            .Optional("interiorId", ContentRule.Int(0, MaxIndex))
            .Optional("interiorEventIndex", ContentRule.Int(0, MaxIndex));
        // Each node needs at least one group and each group at least one possible event. The lower
        // bound of 0.01 keeps stopDistance above zero, while respawnDelay may be 0.
        var settings = ContentRule.Object()
            .Optional("icon", ContentRule.Text(allowEmpty: true))
            .Field("spawnEvents", ContentRule.List(ContentRule.Object().Field("possibleEvents", ContentRule.List(reference, minCount: 1)), minCount: 1))
            .Optional("respawnDelay", ContentRule.Number(0, 60))
            .Optional("stopDistance", ContentRule.Number(0.01, 100));
        var unit = ContentRule.Number(0, 1);
        // A node has at most two different successors: [3, 5] passes, [3, 3] and [1, 2, 4] do not.
        // An empty list is allowed by this shape, but the key itself must be there.
        var node = ContentRule.Object()
            .Field("nodeName", ContentRule.Text())
            .Optional("editorPosition", ContentRule.Object().Field("X", ContentRule.Number(-1e6, 1e6)).Field("Y", ContentRule.Number(-1e6, 1e6)))
            .Field("connectedNodes", ContentRule.List(ContentRule.Int(0, MaxIndex), maxCount: 2).Unique(null, "the successor"))
            .Optional("nodeColor", ContentRule.Object().Field("R", unit).Field("G", unit).Field("B", unit).Field("A", unit))
            .Optional("status", ContentRule.OneOf<NodeStatus>("node status"))
            .Field("sublevelSettings", settings)
            .Optional("analyticsNodeName", ContentRule.Int(0, MaxIndex));
        return ContentRule.Object()
            .Field("graphName", ContentRule.Text())
            .Optional("trackAnalytics", ContentRule.Bool())
            .Optional("startNodeIndex", ContentRule.Int(0, MaxIndex))
            .Field("nodes", ContentRule.List(node, minCount: 1, maxCount: MaxIndex));
    }

    private static ContentRule Event()
    {
        // The same list of ids serves the roster pools and interiorEvents, although the latter
        // names events; ResolveEvents tells them apart.
        var ids = ContentRule.List(ContentRule.Text());
        var rule = ContentRule.Object()
            .Field("id", ContentRule.Text())
            .Field("eventType", ContentRule.OneOf("sub-event type", SublevelEventType.None));
        // A pool missing from this list would lack a rule even if EventRecord had a field for it,
        // so the two must be changed together.
        foreach (var pool in new[] { "enemyData", "aggressiveHelperData", "traderData", "bossData", "runOrFightData", "getRobbedData", "interiorEvents", "pvpData" })
            rule.Optional(pool, ids);
        return rule.Optional("icon", ContentRule.Text(allowEmpty: true));
    }
}
