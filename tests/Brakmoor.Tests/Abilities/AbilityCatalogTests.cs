/*
 * Checks how AbilityCatalog turns ability JSON into typed records and reports what it refuses.
 * Most tests build JSON text from the Entry and Tier helpers, parse it against a registry holding
 * just three probe kinds, and read both the loaded abilities and the collected faults. One bad
 * entry costs only itself, while a bad file yields no abilities and one fault. The last test goes
 * through Load instead, so it first points ContentLoader.Root at a temporary folder and then runs
 * the separate icon check.
 */
using System.Text.Json.Serialization;
using Brakmoor.Abilities;
using Brakmoor.Platform.Content;
using Brakmoor.Platform.Hosting;

namespace Brakmoor.Tests.Abilities;

public partial class AbilityCatalogTests
{
    [JsonSourceGenerationOptions(IncludeFields = true)]
    [JsonSerializable(typeof(StrikeProbe))]
    [JsonSerializable(typeof(RiposteProbe))]
    [JsonSerializable(typeof(GuardProbe))]
    internal sealed partial class ProbeReaders : JsonSerializerContext;

    /// <summary>
    /// The registry takes its JSON readers from ProbeReaders, so a kind registered here also needs
    /// a JsonSerializable line there. A kind name outside these three, such as "Fireball", is
    /// unknown to it.
    /// </summary>
    private static readonly AbilityKindRegistry Kinds = new AbilityKindRegistry(ProbeReaders.Default)
        .Register<StrikeProbe>().Register<RiposteProbe>().Register<GuardProbe>();

    private const string Tier = """{ "tierName": "I", "description": "first", "value1": 1.5, "intValue1": 2 }""";

    /// <summary>
    /// The trigger is written as a bare number: 0 is OnAttack, 1 OnCrit, 2 OnTakeDamage, 5 Passive.
    /// Passing "" for the tiers gives an empty list, which is how the missing-tier case is made.
    /// </summary>
    private static string Entry(string kind, string name, int trigger, string tiers = Tier) =>
        $$"""{ "kind": "{{kind}}", "abilityName": "{{name}}", "trigger": {{trigger}}, "minLevel": 3, "tiers": [ {{tiers}} ] }""";

    [Fact]
    public void Each_kind_loads_under_the_trigger_it_handles_with_its_authored_fields()
    {
        string json = $$"""{ "abilities": [ {{Entry("StrikeProbe", "Strike", 0)}}, {{Entry("RiposteProbe", "Riposte", 1)}}, {{Entry("GuardProbe", "Guard", 2)}} ] }""";

        var catalog = AbilityCatalog.Parse(json, "abilities.json", Kinds, new ContentErrors());

        Assert.False(catalog.errors.HasErrors, catalog.errors.ToString());
        // The entries must come back in file order, each as its own record type and not as the
        // base type.
        Assert.Collection(catalog.abilities,
            a => Assert.Equal((typeof(StrikeProbe), AbilityTrigger.OnAttack), (a.GetType(), a.trigger)),
            a => Assert.Equal((typeof(RiposteProbe), AbilityTrigger.OnCrit), (a.GetType(), a.trigger)),
            a => Assert.Equal((typeof(GuardProbe), AbilityTrigger.OnTakeDamage), (a.GetType(), a.trigger)));
        var guard = catalog.Find("Guard")!;
        Assert.Equal(3, guard.minLevel);
        Assert.Equal(1.5f, guard.GetTier(0).value1);
        Assert.Equal(2, guard.GetTier(0).intValue1);
        Assert.Equal("first", guard.GetTierDescription(0));
    }

    /// <summary>
    /// Each row holds one broken entry and the start of the fault it must cause. The paths all say
    /// abilities[1] because the test puts the entry second. The last row is sound on its own and
    /// fails only because its name repeats the first entry's.
    /// </summary>
    public static TheoryData<string, string> BrokenEntries => new()
    {
        { Entry("GuardProbe", "Guard", 0), "abilities[1].trigger: \"Guard\": kind GuardProbe never handles OnAttack (it handles OnTakeDamage)" },
        { Entry("StrikeProbe", "Strike", 5), "abilities[1].trigger: \"Strike\": kind StrikeProbe never handles Passive" },
        { Entry("StrikeProbe", "Strike", 9), "abilities[1].trigger: \"Strike\": value 9 is not a trigger" },
        { Entry("Fireball", "Fire", 0), "abilities[1].kind: \"Fire\" names the unknown kind \"Fireball\"" },
        { Entry("StrikeProbe", "Strike", 0, ""), "abilities[1].tiers: \"Strike\" needs at least one tier" },
        { """{ "kind": "StrikeProbe", "trigger": 0, "tiers": [ {} ] }""", "abilities[1].abilityName: is empty" },
        { """{ "abilityName": "Nameless kind", "trigger": 0, "tiers": [ {} ] }""", "abilities[1].kind: \"Nameless kind\" names no kind" },
        { """{ "kind": "StrikeProbe", "abilityName": "Strike", "trigger": "fast", "tiers": [ {} ] }""", "abilities[1].trigger: \"Strike\":" },
        { """{ "kind": "StrikeProbe", "abilityName": "Strike", "trigger": 0, "tiers": [ { "value1": "high" } ] }""", "abilities[1].tiers[0].value1: \"Strike\":" },
        { Entry("StrikeProbe", "Sound", 0), "abilities[1].abilityName: \"Sound\" is authored twice" },
    };

    [Theory]
    [MemberData(nameof(BrokenEntries))]
    public void A_broken_entry_is_refused_with_a_fault_naming_file_entry_and_field(string entry, string expected)
    {
        string json = $$"""{ "abilities": [ {{Entry("StrikeProbe", "Sound", 0)}}, {{entry}}, {{Entry("GuardProbe", "After", 2)}} ] }""";

        var catalog = AbilityCatalog.Parse(json, "abilities.json", Kinds, new ContentErrors());

        // Single also rules out follow-on faults: an entry with an unknown kind, for example, must
        // not be reported again for its trigger.
        var error = Assert.Single(catalog.errors.Errors);
        // Only the start is compared, so a row can stop before the part of the message that
        // explains a wrongly typed value.
        Assert.StartsWith("abilities.json: " + expected, error);
        // The sound entries around the broken one still load.
        Assert.Equal(["Sound", "After"], catalog.abilities.Select(a => a.abilityName));
    }

    /// <summary>
    /// The first case fails as JSON; the second is valid JSON without the "abilities" list, so its
    /// fault names that field.
    /// </summary>
    [Theory]
    [InlineData("not json", "abilities.json: is not valid JSON")]
    [InlineData("""{ "skills": [] }""", "abilities.json: abilities: is missing or not a list")]
    public void A_broken_file_is_reported_and_loads_nothing(string json, string expected)
    {
        var catalog = AbilityCatalog.Parse(json, "abilities.json", Kinds, new ContentErrors());

        Assert.Empty(catalog.abilities);
        Assert.StartsWith(expected, Assert.Single(catalog.errors.Errors));
    }

    [Fact]
    public void The_content_file_is_read_from_the_content_folder_and_its_icons_checked_against_the_art()
    {
        using var host = new HeadlessHost();
        using var temp = new Brakmoor.Tests.Platform.TempFolder();
        string folder = temp.Path;
        Directory.CreateDirectory(Path.Combine(folder, "abilities"));
        File.WriteAllText(Path.Combine(folder, AbilityCatalog.AbilitiesFile),
            """{ "abilities": [ { "kind": "StrikeProbe", "abilityName": "Strike", "icon": "strike_icon", "trigger": 0, "tiers": [ {} ] } ] }""");
        // Must be set before Load, which finds the file by its path relative to this root.
        ContentLoader.Root = folder;
        var errors = new ContentErrors();

        var catalog = AbilityCatalog.Load(Kinds, errors);
        // The lookup knows only "other_icon", so "strike_icon" is reported. The fault lands in the
        // same errors object that Load was given, and the ability itself stays in the catalog.
        catalog.CheckIcons(name => name == "other_icon");

        Assert.Equal("Strike", Assert.Single(catalog.abilities).abilityName);
        Assert.Equal(["abilities/abilities.json: abilities[0].icon: sprite 'strike_icon' is not in the art"], errors.Errors);
    }
}
