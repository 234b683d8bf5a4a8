using Brakmoor.Platform.Content;

namespace Brakmoor.Core;

/// <summary>The rule of the hero's starting stats.</summary>
public static class PlayerContentRules
{
    public static void Register(ContentCatalog catalog) =>
        catalog.Add(PlayerContentLoader.PlayerFile, ContentRule.Object().Field("baseStats", StatsRules.Character()));
}
