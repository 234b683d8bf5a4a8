using System.Text.Json;
using System.Text.Json.Serialization;
using Brakmoor.Battle;
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Content;
using Brakmoor.Run;
using Brakmoor.Shell;

namespace Brakmoor.Tests.Boot;

/// <summary>The readers generated at build read every shipped content file into the same records as the reflecting reader.</summary>
public sealed class ContentJsonTests
{
    // Each subsystem reads its own files, through readers generated for its own records.
    private static readonly Dictionary<string, JsonSerializerOptions> Readers = new()
    {
        ["boot"] = ContentJson.Options,
        ["core"] = CoreJson.Options,
        ["battle"] = BattleJson.Options,
        ["meta"] = Brakmoor.Meta.MetaJson.Options,
        ["run"] = RunJson.Options,
    };

    // Read by hand from its JSON, through a reader of its own.
    private const string AbilitiesFile = "abilities/abilities.json";

    public static TheoryData<string, Type, string> Records => new()
    {
        { "animation/humanoid.json", typeof(AnimationContent), "boot" },
        { "chapters/chapters.json", typeof(ChapterContentLoader.ChaptersDocument), "run" },
        { "chapters/graphs.json", typeof(ChapterContentLoader.GraphsDocument), "run" },
        { "chapters/events.json", typeof(ChapterContentLoader.EventsDocument), "run" },
        { "enemies/EnemyBalanceTable.json", typeof(EnemyBalanceTable), "battle" },
        { "enemies/difficulty.json", typeof(DifficultySettings), "battle" },
        { "enemies/enemy-types.json", typeof(EnemiesTypeData), "battle" },
        { "enemies/roster.json", typeof(EnemyRoster), "battle" },
        { "enemies/body-parts.json", typeof(BodyPartContent), "battle" },
        { "player/player.json", typeof(PlayerContent), "core" },
        { "player/stat-table.json", typeof(StatTableContent), "core" },
        { "items/items.json", typeof(ItemContentLoader.ItemsDocument), "core" },
        { "items/rarity-colors.json", typeof(ItemContentLoader.RarityColorsDocument), "core" },
        { "items/level-filters.json", typeof(ItemContentLoader.LevelFiltersDocument), "core" },
        { "items/predefined-drops.json", typeof(ItemContentLoader.PredefinedDropsDocument), "core" },
        { "resources/ItemBalanceTable.json", typeof(ItemBalanceTable), "core" },
        { "resources/MaxAdsConfig.json", typeof(MaxAdsConfig), "core" },
        { "village/buildings.json", typeof(Brakmoor.Meta.VillageContentLoader.VillageBuildingsDocument), "meta" },
        { "village/events.json", typeof(Brakmoor.Meta.VillageContentLoader.VillageEventsDocument), "meta" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_generated_reader_reads_the_same_record_as_reflection(string file, Type record, string subsystem)
    {
        var options = Readers[subsystem];
        var load = typeof(ContentLoader).GetMethod(nameof(ContentLoader.Load))!.MakeGenericMethod(record);
        var reflected = load.Invoke(null, [file, new ContentErrors(), null]);
        var generated = load.Invoke(null, [file, new ContentErrors(), options]);

        Assert.IsAssignableFrom<JsonSerializerContext>(options.GetTypeInfo(record).OriginatingResolver);
        Assert.NotNull(reflected);
        Assert.NotNull(generated);
        // Written by the reflecting writer, every member shows, the generated reader's included.
        Assert.Equal(Json.ToJson(reflected, indented: true), Json.ToJson(generated, indented: true));
    }

    [Fact]
    public void Every_content_file_read_as_records_has_a_generated_reader()
    {
        var covered = new HashSet<string>();
        foreach (var row in Records) covered.Add((string)row[0]);
        foreach (var file in GameContentRules.Create(ContentLoader.Root).Files)
            if (!GameContentRules.IsArt(file) && file != AbilitiesFile)
                Assert.True(covered.Contains(file), $"{file} is read without a generated reader");
    }
}
