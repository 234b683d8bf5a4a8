/*
 * Registers with the content catalog one rule tree for each of five enemy files, keyed by the
 * file-name constants of EnemyContentLoader. Register builds the trees inline, and takes the
 * nested roster shapes from Skin() and Enemy(). Accepted names come from the enums, EnemyRoster
 * and EnemySkin, so a value added there is admitted here without another list to edit.
 */
using Brakmoor.Core;
using Brakmoor.Platform.Content;

namespace Brakmoor.Battle;

/// <summary>The rules of the enemy files: the balance curve's numbers, the level ranges, the types and the roster.</summary>
public static class EnemyContentRules
{
    /// <summary>
    /// Shared by the preview levels, the difficulty ranges and minLevelAppear, so raising it widens
    /// all of them together.
    /// </summary>
    private const int MaxLevel = 10_000;

    public static void Register(ContentCatalog catalog)
    {
        // Stat and damage multipliers start at 0.01, which shuts out zero and negative factors,
        // while the per-day growth may be 0 for a flat curve.
        catalog.Add(EnemyContentLoader.BalanceTableFile, ContentRule.Object()
            .Field("baseStats", StatsRules.Character())
            .Field("daysPerLevel", ContentRule.Int(1, 1000))
            .Field("dayProgressionType", ContentRule.OneOf<DayProgressionType>("day progression type"))
            .Field("statsMultiplierPerDay", ContentRule.Number(0, 10))
            .Field("bossStatMultiplier", ContentRule.Number(0.01, 100))
            .Field("pvpPlayerDamageMultiplier", ContentRule.Number(0.01, 100))
            .Field("pvpEnemyDamageMultiplier", ContentRule.Number(0.01, 100))
            .Field("runOrFightStatMultiplierMin", ContentRule.Number(0.01, 100))
            .Field("runOrFightStatMultiplierMax", ContentRule.Number(0.01, 100))
            .Field("sinAmplitudeGrowth", ContentRule.Number(-10, 10))
            .Field("sinFrequency", ContentRule.Number(-100, 100))
            .Field("exponentialGrowthRate", ContentRule.Number(0, 10))
            .Field("exponentialCurve", ContentRule.Number(0.01, 10))
            .Field("exponentialWithSin", ContentRule.Bool())
            .Field("previewLevelStart", ContentRule.Int(1, MaxLevel))
            .Field("previewLevelEnd", ContentRule.Int(1, MaxLevel))
            .Field("previewMaxDays", ContentRule.Int(0, 1000)));

        // Ranges such as 1 to 10 and 5 to 15 clash, because both hold levels 5 to 10. The
        // hpMultiplier bound reaches 10, so factors above 1 are accepted although the list is
        // named reductions.
        catalog.Add(EnemyContentLoader.DifficultyFile, ContentRule.Object()
            .Field("reductions", ContentRule.List(ContentRule.Object()
                    .Field("fromLevel", ContentRule.Int(1, MaxLevel))
                    .Field("toLevel", ContentRule.Int(1, MaxLevel))
                    .Field("hpMultiplier", ContentRule.Number(0.01, 10)))
                // A level in two ranges would get whichever comes first; the second would be dead text.
                .Disjoint("fromLevel", "toLevel", "levels")));

        // None is ruled out here, yet Enemy() accepts it, so a roster record may be of type None
        // while no type entry describes it. The preferred cards are plain values without a field
        // to compare, hence the null passed to Unique.
        catalog.Add(EnemyContentLoader.TypesFile, ContentRule.Object()
            .Field("enemiesTypeData", ContentRule.List(ContentRule.Object()
                    .Field("name", ContentRule.Text())
                    .Field("enemyType", ContentRule.OneOf<EnemyType>("enemy type with a record", EnemyType.None))
                    .Field("enemyIcon", ContentRule.Text())
                    .Field("statBonus", ContentRule.Number(-1, 10))
                    .Field("maxStatBonus", ContentRule.Number(0, 1))
                    .Field("description", ContentRule.Text())
                    .Field("defeatTip", ContentRule.Text())
                    .Field("preferredCards", ContentRule.List(ContentRule.OneOf<BodyPartType>("body part"), 1, 3).Unique(null, "the card")))
                .Unique("enemyType", "the enemy type")));

        // The closing check compares two fields, which no single field rule can do: a minimum of
        // 0.8 with a maximum of 0.5 gives the message, while equal values give null, meaning no
        // fault. It reads both properties as numbers, so it needs them present.
        catalog.Add(EnemyContentLoader.BodyPartsFile, ContentRule.Object()
            .Field("partHealth", ContentRule.Number(1, 10_000))
            .Field("minCardDamagePercent", ContentRule.Number(0, 10))
            .Field("maxCardDamagePercent", ContentRule.Number(0, 10))
            .Field("breakBonusDamageMultiplier", ContentRule.Number(0, 10))
            .Field("cards", ContentRule.List(ContentRule.Object()
                    .Field("bodyPartType", ContentRule.OneOf<BodyPartType>("body part"))
                    .Field("cardType", ContentRule.OneOf<CardType>("card type"))
                    .Field("description", ContentRule.Text())
                    .Field("affectedStat", ContentRule.OneOf<StatType>("stat"))
                    .Field("statModifierPercent", ContentRule.Number(0, 1))
                    .Field("hitChance", ContentRule.Number(0, 100))
                    .Field("defendChance", ContentRule.Number(0, 100))
                    .Field("damageReduction", ContentRule.Number(0, 1)), minCount: 2))
            .Where(json => json.GetProperty("minCardDamagePercent").GetDouble() > json.GetProperty("maxCardDamagePercent").GetDouble()
                ? "minCardDamagePercent is above maxCardDamagePercent" : null));

        // Skin ids are unique only within one opponent's list; two opponents may share an id,
        // since EnemySkinArt puts the opponent in the sprite folder. A new queue key must also be
        // given an opponent in EnemyRoster.OpponentOf, which otherwise returns null for it.
        catalog.Add(EnemyContentLoader.RosterFile, ContentRule.Object()
            .Field("skins", ContentRule.Map(ContentRule.List(Skin(), minCount: 1).Unique("id", "the skin id"), EnemyRoster.Opponents))
            .Field("enemies", ContentRule.Map(ContentRule.List(Enemy(), minCount: 1), EnemyRoster.QueueKeys)));
    }

    private static ContentRule Skin()
    {
        var colours = ContentRule.Object();
        // The result of Field is dropped, so this loop relies on Field changing the rule in place.
        // The names match the EnemySkinColors members that EnemySkinArt paints with.
        foreach (var part in new[] { "skin", "hair", "top", "bottom", "boots", "eyes" }) colours.Field(part, ContentRule.Colour());
        return ContentRule.Object()
            .Field("id", ContentRule.Text())
            .Field("recipe", ContentRule.Name(EnemySkin.KnownRecipes))
            .Field("colors", colours);
    }

    /// <summary>
    /// The skin is checked only as text here, not against the skins listed for the opponent. The
    /// minLevelAppear set here is what EnemyQueueManager compares with the current level when it
    /// deals a cycle.
    /// </summary>
    private static ContentRule Enemy() => ContentRule.Object()
        .Field("id", ContentRule.Text())
        .Field("skin", ContentRule.Text())
        .Field("minLevelAppear", ContentRule.Int(1, MaxLevel))
        .Field("enemyType", ContentRule.OneOf<EnemyType>("enemy type"))
        .Field("characterType", ContentRule.OneOf<SublevelEventType>("sub-event type"))
        .Field("FaceIcon", ContentRule.Text());
}
