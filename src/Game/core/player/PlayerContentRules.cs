using Brakmoor.Platform.Content;

namespace Brakmoor.Core;

/// <summary>The rules of the hero's starting stats and of the stat table.</summary>
public static class PlayerContentRules
{
    public static void Register(ContentCatalog catalog)
    {
        catalog.Add(PlayerContentLoader.PlayerFile, ContentRule.Object().Field("baseStats", StatsRules.Character()));
        catalog.Add(PlayerContentLoader.StatTableFile, ContentRule.Object()
            .Field("stats", ContentRule.List(ContentRule.Object()
                    .Field("statType", ContentRule.OneOf<StatType>("stat"))
                    .Field("statName", ContentRule.Text())
                    .Field("statDescription", ContentRule.Text(allowEmpty: true))
                    .Field("statIcon", ContentRule.Text()),
                // The upgrade offers two different rows.
                minCount: 2)
                .Unique("statType", "the stat")));
    }
}
