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
    // Read by hand from its JSON, through a reader of its own.
    private const string AbilitiesFile = "abilities/abilities.json";

    public static TheoryData<string, Type> Records => new()
    {
        { "animation/humanoid.json", typeof(AnimationContent) },
        { "chapters/chapters.json", typeof(ChapterContentLoader.ChaptersDocument) },
        { "chapters/graphs.json", typeof(ChapterContentLoader.GraphsDocument) },
        { "chapters/events.json", typeof(ChapterContentLoader.EventsDocument) },
        { "enemies/EnemyBalanceTable.json", typeof(EnemyBalanceTable) },
        { "enemies/difficulty.json", typeof(DifficultySettings) },
        { "enemies/enemy-types.json", typeof(EnemiesTypeData) },
        { "enemies/roster.json", typeof(EnemyRoster) },
        { "enemies/body-parts.json", typeof(BodyPartContent) },
        { "player/player.json", typeof(PlayerContent) },
        { "player/stat-table.json", typeof(StatTableContent) },
        { "items/items.json", typeof(ItemContentLoader.ItemsDocument) },
        { "items/rarity-colors.json", typeof(ItemContentLoader.RarityColorsDocument) },
        { "items/level-filters.json", typeof(ItemContentLoader.LevelFiltersDocument) },
        { "items/predefined-drops.json", typeof(ItemContentLoader.PredefinedDropsDocument) },
        { "resources/ItemBalanceTable.json", typeof(ItemBalanceTable) },
        { "resources/MaxAdsConfig.json", typeof(MaxAdsConfig) },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_generated_reader_reads_the_same_record_as_reflection(string file, Type record)
    {
        var load = typeof(ContentLoader).GetMethod(nameof(ContentLoader.Load))!.MakeGenericMethod(record);
        var reflected = load.Invoke(null, [file, new ContentErrors(), null]);
        var generated = load.Invoke(null, [file, new ContentErrors(), ContentJson.Options]);

        Assert.IsType<ContentJsonContext>(ContentJson.Options.GetTypeInfo(record).OriginatingResolver);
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
