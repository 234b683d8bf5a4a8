/*
 * Guards the build-time JSON readers against drifting from the record types. Every entry of the
 * real abilities file is read twice, by reflection and by the generated reader, and the results
 * are compared; a second test checks that each registered kind gets its reader from
 * AbilityJsonContext.
 */
using System.Text.Json;
using Brakmoor.Abilities;
using Brakmoor.Platform.Content;

namespace Brakmoor.Tests.Abilities;

/// <summary>The readers generated at build read every shipped ability into the same record as the reflecting reader.</summary>
public sealed class AbilityJsonTests
{
    /// <summary>
    /// System.Text.Json skips public fields unless IncludeFields is set, so without it field values
    /// would be missing from both sides of the comparison.
    /// </summary>
    private static readonly JsonSerializerOptions Reflecting = new() { IncludeFields = true };

    [Fact]
    public void Every_shipped_ability_reads_as_the_reflecting_reader_reads_it()
    {
        var kinds = AbilityKindRegistry.CreateDefault();
        using var file = JsonDocument.Parse(ContentLoader.ReadText(AbilityCatalog.AbilitiesFile)!);
        var entries = file.RootElement.GetProperty("abilities").EnumerateArray().ToList();
        Assert.NotEmpty(entries);
        foreach (var entry in entries)
        {
            Assert.True(kinds.TryGet(entry.GetProperty("kind").GetString()!, out var type));
            // Both records are written out with the same reflecting options, so a difference in
            // the text can come only from the reading.
            Assert.Equal(JsonSerializer.Serialize(entry.Deserialize(type, Reflecting), type, Reflecting),
                JsonSerializer.Serialize(entry.Deserialize(kinds.Readers.GetTypeInfo(type)), type, Reflecting));
            // The effect is optional and is read here on its own through the recipe's reader.
            if (entry.TryGetProperty("effect", out var effect))
                Assert.Equal(JsonSerializer.Serialize(effect.Deserialize<AbilityEffectRecipe>(Reflecting), Reflecting),
                    JsonSerializer.Serialize(effect.Deserialize(AbilityJsonContext.Default.AbilityEffectRecipe), Reflecting));
        }
    }

    [Fact]
    public void Every_shipped_kind_has_a_generated_reader()
    {
        var kinds = AbilityKindRegistry.CreateDefault();
        foreach (var name in kinds.Names)
        {
            Assert.True(kinds.TryGet(name, out var type));
            // OriginatingResolver names the context that supplied the type info, so a reader from
            // elsewhere fails here even if it reads correctly.
            Assert.IsType<AbilityJsonContext>(kinds.Readers.GetTypeInfo(type).OriginatingResolver);
        }
    }
}
