/*
 * Checks that the JSON readers generated at build can stand in for reflection on the game's
 * authored content. Records is the shared table: the comparison theory loads a row's file twice
 * and compares the results as text, the coverage test holds the table against the file list of the
 * content rules, and the member walk starts from the same record types plus save and ability
 * types. Readers turns a row's subsystem key into the options the row is read with, so a new
 * content file needs a row whose key exists there.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Brakmoor.Battle;
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Content;
using Brakmoor.Run;
using Brakmoor.Shell;

namespace Brakmoor.Tests.Boot;

/// <summary>
/// The readers generated at build read every shipped content file into the same records as a reader that
/// looks the records over by reflection, with the content's reading options.
/// </summary>
public sealed class ContentJsonTests
{
    // Each subsystem reads its own files, through readers generated for its own records.
    private static readonly Dictionary<string, JsonSerializerOptions> Readers = new()
    {
        ["animation"] = AnimationJson.Options,
        ["core"] = CoreJson.Options,
        ["battle"] = BattleJson.Options,
        ["meta"] = Brakmoor.Meta.MetaJson.Options,
        ["run"] = RunJson.Options,
    };

    // Read by hand from its JSON, through a reader of its own.
    private const string AbilitiesFile = "abilities/abilities.json";

    /// <summary>
    /// A row holds the file, its record type and a key into Readers. The coverage test looks the
    /// path up by exact text, case included, so it must be spelt as the content rules list it.
    /// </summary>
    public static TheoryData<string, Type, string> Records => new()
    {
        { "animation/humanoid.json", typeof(AnimationContent), "animation" },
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

    /// <summary>
    /// The content's reading options over reflection: public fields and publicly settable properties,
    /// readonly fields filled too. The writer that compares the records shows every member.
    /// </summary>
    private static readonly JsonSerializerOptions Reflecting = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowOutOfOrderMetadataProperties = true,
        WriteIndented = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { PlainRecordMembers } },
    };

    /// <summary>
    /// Edits a type's contract after the resolver has built it from reflection. Reflecting both
    /// reads and writes, so a member removed here is missing from the compared text as well.
    /// </summary>
    private static void PlainRecordMembers(JsonTypeInfo info)
    {
        // Only an object contract has members to edit; lists, dictionaries and plain values pass
        // unchanged.
        if (info.Kind != JsonTypeInfoKind.Object) return;
        // Runs backwards because RemoveAt shifts the later entries down; a forward loop would step
        // over the member after a removed one.
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            // A property without a public setter is dropped. An init-only one stays, since its
            // setter is public. A readonly field of a class has no Set of its own, so it gets one
            // through FieldInfo.SetValue, which can write it.
            var p = info.Properties[i];
            if (p.AttributeProvider is PropertyInfo prop && prop.SetMethod?.IsPublic != true) info.Properties.RemoveAt(i);
            else if (p.AttributeProvider is FieldInfo { IsInitOnly: true } field && p.Set is null && !info.Type.IsValueType)
                p.Set = (owner, value) => field.SetValue(owner, value);
        }
    }

    /// <summary>
    /// Both loads take the same path and differ only in the options, so a difference in the text
    /// comes from the reader. Their error collectors are thrown away, which leaves the null checks
    /// to catch a load that gave nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void A_generated_reader_reads_the_same_record_as_reflection(string file, Type record, string subsystem)
    {
        var options = Readers[subsystem];
        // The record type is known only at run time, so the generic Load is closed over it by
        // reflection. Load is static, hence the null target in Invoke.
        var load = typeof(ContentLoader).GetMethod(nameof(ContentLoader.Load))!.MakeGenericMethod(record);
        var reflected = load.Invoke(null, [file, new ContentErrors(), Reflecting]);
        var generated = load.Invoke(null, [file, new ContentErrors(), options]);

        // Asks where the contract came from: options that fell back to reflection would otherwise
        // pass the comparison below without a generated reader taking part.
        Assert.IsAssignableFrom<JsonSerializerContext>(options.GetTypeInfo(record).OriginatingResolver);
        Assert.NotNull(reflected);
        Assert.NotNull(generated);
        // One writer serves both records. Writing the generated one with its own options could
        // leave out the very member its reader had missed.
        Assert.Equal(JsonSerializer.Serialize(reflected, record, Reflecting), JsonSerializer.Serialize(generated, record, Reflecting));
    }

    [Fact]
    public void Every_content_file_read_as_records_has_a_generated_reader()
    {
        var covered = new HashSet<string>();
        foreach (var row in Records) covered.Add((string)row[0]);
        // Art is not read as records, and the abilities file has its own reader, so neither needs
        // a row.
        foreach (var file in GameContentRules.Create(ContentLoader.Root).Files)
            if (!GameContentRules.IsArt(file) && file != AbilitiesFile)
                Assert.True(covered.Contains(file), $"{file} is read without a generated reader");
    }

    // A generated reader leaves a readonly field or an init-only property unread: the authored value would be lost without a word.
    [Fact]
    public void No_record_read_from_content_or_the_save_has_a_member_its_generated_reader_cannot_fill()
    {
        // Save types and the ability recipe have no row in Records and are named by hand; ability
        // kinds come from the default registry, so a newly registered kind is walked without a
        // change here.
        var roots = Records.Select(row => (Type)row[1])
            .Concat([typeof(EquipmentSaveData), typeof(PlayerProgressSaveData), typeof(ChestSaveData),
                typeof(Brakmoor.Meta.PendingChestSaveData), typeof(Brakmoor.Meta.PendingVillageEventSaveData), typeof(Brakmoor.Abilities.AbilityEffectRecipe)])
            .Concat(Brakmoor.Abilities.AbilityKindRegistry.CreateDefault().Names.Select(Kind));
        // Lets the walk end when records refer to themselves or to each other.
        var seen = new HashSet<Type>();
        var unfillable = new List<string>();
        var pending = new Stack<Type>(roots);
        while (pending.TryPop(out var type))
        {
            // Add runs first, so a type counts as seen even if the assembly test then drops it.
            // That test keeps the walk out of framework types such as string.
            if (!seen.Add(type) || type.Assembly != typeof(CoreJson).Assembly && type.Assembly != typeof(Json).Assembly) continue;
            // DeclaredOnly together with the climb through BaseType meets an inherited member at
            // the type that declares it, and the report names that type.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(JsonIgnoreAttribute))) continue;
                    if (f.IsInitOnly) unfillable.Add($"{t.Name}.{f.Name}");
                    Reach(f.FieldType, pending);
                }
                foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                {
                    if (p.IsDefined(typeof(JsonIgnoreAttribute)) || p.SetMethod?.IsPublic != true) continue;
                    // To reflection an init accessor is a public setter like any other; the
                    // compiler marks it by this required modifier on the return parameter.
                    if (p.SetMethod.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(System.Runtime.CompilerServices.IsExternalInit)))
                        unfillable.Add($"{t.Name}.{p.Name}");
                    Reach(p.PropertyType, pending);
                }
            }
        }
        // A walk that reached next to nothing would also leave the list empty, and pass.
        Assert.True(seen.Count > 20, $"only {seen.Count} record types were reached");
        Assert.Empty(unfillable);
    }

    /// <summary>
    /// The name must be one the default registry lists, as the result of TryGet is not looked at.
    /// </summary>
    private static Type Kind(string name)
    {
        Brakmoor.Abilities.AbilityKindRegistry.CreateDefault().TryGet(name, out var type);
        return type;
    }

    /// <summary>
    /// Containers are replaced by what they hold: a Dictionary&lt;string, T&gt; pushes string and
    /// T, and the assembly test then drops string.
    /// </summary>
    private static void Reach(Type type, Stack<Type> pending)
    {
        if (type.IsArray) pending.Push(type.GetElementType()!);
        else if (type.IsGenericType) foreach (var arg in type.GetGenericArguments()) pending.Push(arg);
        else pending.Push(type);
    }
}
