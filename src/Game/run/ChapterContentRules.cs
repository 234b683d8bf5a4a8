/*
 * Registers the schema of the chapters file under the path ChapterContentLoader reads, with Level
 * building the rule for one entry of a chapter's levels.
 */
using Brakmoor.Core;
using Brakmoor.Platform.Content;

namespace Brakmoor.Run;

/// <summary>The rule of the chapters file: chapters of numbered levels, each level once, prices from 1 to 100.</summary>
public static class ChapterContentRules
{
    /// <summary>
    /// Unique sits on each chapter's own levels list, so two chapters may both hold a level 1.
    /// </summary>
    public static void Register(ContentCatalog catalog) =>
        catalog.Add(ChapterContentLoader.ChaptersFile, ContentRule.Object()
            .Field("chapters", ContentRule.List(ContentRule.Object()
                .Field("title", ContentRule.Text())
                .Optional("chapterName", ContentRule.Text())
                .Field("levels", ContentRule.List(Level(), minCount: 1).Unique("levelNumber", "the level number")), minCount: 1)));

    private static ContentRule Level()
    {
        var prices = ContentRule.Object();
        // The return value of Field is dropped, so the loop relies on it adding to prices in
        // place.
        foreach (var price in new[] { "sellingItemPrice", "MoralChoicePrice", "TraderPrice", "runOrFightPrice", "bossPrice", "getRobbedPrice" })
            prices.Field(price, ContentRule.Int(1, 100));
        return ContentRule.Object()
            .Field("levelName", ContentRule.Text())
            .Field("levelNumber", ContentRule.Int(1, 10_000))
            .Optional("levelItemFilter", ItemContentRules.Filter().OrNull())
            .Optional("priceConfig", prices.OrNull());
    }
}
