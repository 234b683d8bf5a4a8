using System.Text.Json;
using Brakmoor.Core;
using Brakmoor.Platform.Content;

namespace Brakmoor.Meta;

/// <summary>The shape of a chest recipe, wherever the content holds one.</summary>
public static class ChestContentRules
{
    /// <summary>Most items one chest may hold: the reveal rests them in rows of three.</summary>
    public const int MaxItems = 9;

    public static ContentRule Config() => ContentRule.Object()
        .Field("chestRarity", ContentRule.OneOf<ItemRarity>("rarity"))
        .Field("itemFilter", ItemContentRules.Filter())
        .Field("minItems", ContentRule.Int(0, MaxItems))
        .Field("maxItems", ContentRule.Int(1, MaxItems))
        .Where(static chest => Faults(chest));

    private static string? Faults(JsonElement chest)
    {
        int min = chest.GetProperty("minItems").GetInt32();
        int max = chest.GetProperty("maxItems").GetInt32();
        if (min > max) return $"minItems {min} is more than maxItems {max}";
        double total = 0;
        foreach (var weight in chest.GetProperty("itemFilter").GetProperty("rarityFilters").EnumerateArray())
            total += weight.GetProperty("chance").GetDouble();
        return total > 0 ? null : "no rarity of the chest's filter has a chance above 0";
    }
}
