using Brakmoor.Abilities;
using Brakmoor.Platform;

namespace Brakmoor.Tests.Abilities;

public class AbilityCatalogTests
{
    private static readonly AbilityKindRegistry Kinds = new AbilityKindRegistry()
        .Register<StrikeProbe>().Register<RiposteProbe>().Register<GuardProbe>();

    private const string Tier = """{ "tierName": "I", "description": "first", "value1": 1.5, "intValue1": 2 }""";

    private static string Entry(string kind, string name, int trigger, string tiers = Tier) =>
        $$"""{ "kind": "{{kind}}", "abilityName": "{{name}}", "trigger": {{trigger}}, "minLevel": 3, "tiers": [ {{tiers}} ] }""";

    [Fact]
    public void Each_kind_loads_under_the_trigger_it_handles_with_its_authored_fields()
    {
        string json = $$"""{ "abilities": [ {{Entry("StrikeProbe", "Strike", 0)}}, {{Entry("RiposteProbe", "Riposte", 1)}}, {{Entry("GuardProbe", "Guard", 2)}} ] }""";

        var catalog = AbilityCatalog.Load(json, "abilities.json", Kinds);

        Assert.True(catalog.IsValid, string.Join("\n", catalog.errors));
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

    public static TheoryData<string, string> BrokenEntries => new()
    {
        { Entry("GuardProbe", "Guard", 0), "abilities[0] \"Guard\".trigger: kind GuardProbe never handles OnAttack" },
        { Entry("StrikeProbe", "Strike", 5), "abilities[0] \"Strike\".trigger: kind StrikeProbe never handles Passive" },
        { Entry("StrikeProbe", "Strike", 9), "abilities[0] \"Strike\".trigger: 9 is not a trigger" },
        { Entry("Fireball", "Fire", 0), "abilities[0] \"Fire\".kind: unknown kind \"Fireball\"" },
        { Entry("StrikeProbe", "Strike", 0, ""), "abilities[0] \"Strike\".tiers: an ability needs at least one tier" },
        { """{ "kind": "StrikeProbe", "trigger": 0, "tiers": [ {} ] }""", "abilities[0].abilityName: missing" },
        { """{ "abilityName": "Nameless kind", "trigger": 0, "tiers": [ {} ] }""", "abilities[0] \"Nameless kind\".kind: missing" },
        { """{ "kind": "StrikeProbe", "abilityName": "Strike", "trigger": "fast", "tiers": [ {} ] }""", "abilities[0] \"Strike\".trigger:" },
    };

    [Theory]
    [MemberData(nameof(BrokenEntries))]
    public void A_broken_entry_is_refused_with_a_message_naming_file_entry_and_field(string entry, string expected)
    {
        using var log = new LogCapture();
        string json = $$"""{ "abilities": [ {{entry}}, {{Entry("StrikeProbe", "Sound", 0)}} ] }""";

        var catalog = AbilityCatalog.Load(json, "abilities.json", Kinds);

        var error = Assert.Single(catalog.errors);
        Assert.StartsWith("abilities.json: " + expected, error);
        Assert.True(log.Contains(expected));
        // The sound entry after the broken one still loads.
        Assert.Equal("Sound", Assert.Single(catalog.abilities).abilityName);
    }

    [Theory]
    [InlineData("not json", "abilities.json: not valid JSON")]
    [InlineData("""{ "skills": [] }""", "abilities.json: abilities: missing or not a list")]
    public void A_broken_file_is_reported_and_loads_nothing(string json, string expected)
    {
        var catalog = AbilityCatalog.Load(json, "abilities.json", Kinds);

        Assert.Empty(catalog.abilities);
        Assert.StartsWith(expected, Assert.Single(catalog.errors));
    }

    [Fact]
    public void An_ability_authored_twice_keeps_the_first()
    {
        string json = $$"""{ "abilities": [ {{Entry("StrikeProbe", "Strike", 0)}}, {{Entry("StrikeProbe", "Strike", 0)}} ] }""";

        var catalog = AbilityCatalog.Load(json, "abilities.json", Kinds);

        Assert.Single(catalog.abilities);
        Assert.Contains("abilities[1] \"Strike\".abilityName: \"Strike\" is authored twice", Assert.Single(catalog.errors));
    }
}
