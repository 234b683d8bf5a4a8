using Brakmoor.Platform.Content;

namespace Brakmoor.Meta;

/// <summary>
/// The rules of the village's files: every building with its id, costs and requirements list (an empty list
/// requires nothing; a missing one would make a building that can never be built), and every event with
/// its two options. Ids are unique; what the ids name is resolved by the loader.
/// </summary>
public static class VillageContentRules
{
    public const int MaxPercent = 10_000;

    public static void Register(ContentCatalog catalog)
    {
        catalog.Add(VillageContentLoader.BuildingsFile, ContentRule.Object()
            .Field("buildings", ContentRule.List(Building(), minCount: 1).Unique("Id", "the building id")));
        catalog.Add(VillageContentLoader.EventsFile, ContentRule.Object()
            .Field("events", ContentRule.List(Event(), minCount: 1).Unique("id", "the event id")));
    }

    private static ContentRule Building() => ContentRule.Object()
        .Field("Id", ContentRule.Int(1, int.MaxValue))
        .Field("buildingName", ContentRule.Text())
        .Optional("displayName", ContentRule.Text(allowEmpty: true))
        .Field("buildingIcon", ContentRule.Text())
        .Field("picture", ContentRule.Text())
        .Optional("description", ContentRule.Text(allowEmpty: true))
        .Field("goldCost", ContentRule.Int(0, MaxPercent))
        .Field("peopleCost", ContentRule.Int(0, 10_000))
        .Field("goldIncome", ContentRule.Int(0, MaxPercent))
        .Field("peopleIncome", ContentRule.Int(0, 10_000))
        .Field("requiredBuildings", ContentRule.List(ContentRule.Int(1, int.MaxValue)))
        .Field("position", ContentRule.List(ContentRule.Number(-5000, 5000), 2, 2));

    private static ContentRule Event()
    {
        var rule = ContentRule.Object()
            .Field("id", ContentRule.Text())
            .Field("eventName", ContentRule.Text())
            .Field("impactType", ContentRule.OneOf<EventImpactType>("kind of event"));
        foreach (var option in new[] { "optionOne", "optionTwo" })
        {
            rule.Field(option + "Icon", ContentRule.Text())
                .Field(option + "Name", ContentRule.Text())
                .Optional(option + "GoldChange", ContentRule.Int(-MaxPercent, MaxPercent))
                .Optional(option + "GoldChance", Chance())
                .Optional(option + "SurvivorsChange", ContentRule.Int(-1000, 1000))
                .Optional(option + "SurvivorsChance", Chance())
                .Optional(option + "CanDestroyBuilding", ContentRule.Bool())
                .Optional(option + "BuildingDestroyChance", Chance())
                .Optional(option + "ActionBuilding", ContentRule.Int(0, int.MaxValue));
        }
        return rule;
    }

    private static ContentRule Chance() => ContentRule.Int(0, 100);
}
