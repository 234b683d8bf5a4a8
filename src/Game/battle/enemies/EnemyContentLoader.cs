/*
 * Turns the JSON files of enemy content into one EnemyContent and gathers their faults in a shared
 * ContentErrors instead of stopping at the first. Load reads the files in a fixed order and hands
 * four of them to a check of their own; a file that comes back null skips its check and the others
 * are still read. The checks also change the data: some nulls are replaced or taken out, and
 * enemyID is filled in from the skin's name, which Enemy later uses to pick a skin. CheckSprites
 * is a separate pass, since it needs a look-up into the art.
 */
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Content;

namespace Brakmoor.Battle;

/// <summary>
/// Reads and checks the enemy content under enemies/. Every fault names its file and field, so that
/// a broken curve, an unknown skin or a kind with no opponent for the first level stops the game at start.
/// </summary>
public static class EnemyContentLoader
{
    public const string BalanceTableFile = "enemies/EnemyBalanceTable.json";
    public const string DifficultyFile = "enemies/difficulty.json";
    public const string TypesFile = "enemies/enemy-types.json";
    public const string RosterFile = "enemies/roster.json";
    public const string BodyPartsFile = "enemies/body-parts.json";

    /// <summary>Levels over which the day curve must stay a positive, finite multiplier.</summary>
    public const int CheckedLevels = 100;

    /// <summary>Reads every enemy file and logs the faults.</summary>
    public static EnemyContent Load()
    {
        var errors = new ContentErrors();
        var content = Load(errors);
        // The content holds this same collector, so IsValid still answers for the caller after the
        // report.
        errors.Report();
        return content;
    }

    /// <summary>Reads every enemy file; faults go into <paramref name="errors"/>.</summary>
    public static EnemyContent Load(ContentErrors errors)
    {
        var content = new EnemyContent { errors = errors };

        // The table comes first because CheckTable skips its curve test once the collector holds
        // any fault; read later, a mistake in another file would hide a bad curve.
        content.balanceTable = ContentLoader.Load<EnemyBalanceTable>(BalanceTableFile, errors, BattleJson.Options);
        if (content.balanceTable is not null) CheckTable(content.balanceTable, errors);

        content.difficultySettings = ContentLoader.Load<DifficultySettings>(DifficultyFile, errors, BattleJson.Options);
        if (content.difficultySettings is not null) CheckDifficulty(content.difficultySettings, errors);

        content.enemiesTypeData = ContentLoader.Load<EnemiesTypeData>(TypesFile, errors, BattleJson.Options);
        if (content.enemiesTypeData is not null) CheckTypes(content.enemiesTypeData, errors);

        content.roster = ContentLoader.Load<EnemyRoster>(RosterFile, errors, BattleJson.Options);
        if (content.roster is not null) CheckRoster(content.roster, errors);

        content.bodyParts = ContentLoader.Load<BodyPartContent>(BodyPartsFile, errors, BattleJson.Options);

        return content;
    }

    /// <summary>Checks that every portrait and type icon the content names is a sprite of the art.</summary>
    public static void CheckSprites(EnemyContent content, Func<string, bool> spriteExists, ContentErrors errors)
    {
        // Meant for content that Load has gone through: CheckTypes has taken empty type records
        // out by then, so types[i] is read without a null test.
        var types = content.enemiesTypeData?.enemiesTypeData;
        if (types is not null)
            for (int i = 0; i < types.Count; i++)
                CheckSprite(types[i].enemyIcon, TypesFile, $"enemiesTypeData[{i}].enemyIcon", spriteExists, errors);
        if (content.roster is null) return;
        foreach (var (key, list) in content.roster.enemies)
            for (int i = 0; i < list.Count; i++)
                CheckSprite(list[i].FaceIcon, RosterFile, $"enemies.{key}[{i}].FaceIcon", spriteExists, errors);
    }

    private static void CheckSprite(string? name, string file, string field, Func<string, bool> spriteExists, ContentErrors errors)
    {
        // A blank name passes here, as CheckTypes and CheckRoster ask for a non-empty one
        // themselves; the art is searched only for real names.
        if (!string.IsNullOrWhiteSpace(name)) errors.Check(spriteExists(name), file, field, $"no sprite named '{name}' in the art");
    }

    private static void Finite(ContentErrors errors, string file, string field, float value, float min, float max)
    {
        // Returns at once on NaN or infinity, so such a value gives one fault and not a range
        // fault as well.
        if (!errors.Check(float.IsFinite(value), file, field, $"value {value} is not a number")) return;
        errors.CheckRange(value, min, max, file, field);
    }

    private static void CheckTable(EnemyBalanceTable t, ContentErrors errors)
    {
        const string f = BalanceTableFile;
        // An explicit null in the JSON overrides the field's initializer; without the replacement
        // the curve and every scaling would fail on a null container.
        t.baseStats ??= new StatsContainer();
        StatsContentCheck.Check(t.baseStats, f, nameof(t.baseStats), errors);
        // At least 1, because the level in the curve's message is found by dividing by it, and
        // with 0 all levels would start on the same absolute day.
        errors.CheckRange(t.daysPerLevel, 1, 1000, f, nameof(t.daysPerLevel));
        errors.CheckDefined(t.dayProgressionType, f, nameof(t.dayProgressionType), "day progression type");
        Finite(errors, f, nameof(t.statsMultiplierPerDay), t.statsMultiplierPerDay, 0f, 10f);
        Finite(errors, f, nameof(t.bossStatMultiplier), t.bossStatMultiplier, 0.01f, 100f);
        Finite(errors, f, nameof(t.pvpPlayerDamageMultiplier), t.pvpPlayerDamageMultiplier, 0.01f, 100f);
        Finite(errors, f, nameof(t.pvpEnemyDamageMultiplier), t.pvpEnemyDamageMultiplier, 0.01f, 100f);
        Finite(errors, f, nameof(t.runOrFightStatMultiplierMin), t.runOrFightStatMultiplierMin, 0.01f, 100f);
        Finite(errors, f, nameof(t.runOrFightStatMultiplierMax), t.runOrFightStatMultiplierMax, 0.01f, 100f);
        // A reversed pair is mended with a warning and does not count as a fault: 1.5 and 1.2
        // become 1.5 and 1.5, so GetScaledRunOrFightStats draws from an ordered range.
        if (t.runOrFightStatMultiplierMin > t.runOrFightStatMultiplierMax)
        {
            // As the table editor does: the maximum follows the minimum up.
            Log.Warning($"[Content] {f}: runOrFightStatMultiplierMax: {t.runOrFightStatMultiplierMax} is below the minimum; raised to {t.runOrFightStatMultiplierMin}.");
            t.runOrFightStatMultiplierMax = t.runOrFightStatMultiplierMin;
        }
        Finite(errors, f, nameof(t.sinAmplitudeGrowth), t.sinAmplitudeGrowth, -10f, 10f);
        Finite(errors, f, nameof(t.sinFrequency), t.sinFrequency, -100f, 100f);
        Finite(errors, f, nameof(t.exponentialGrowthRate), t.exponentialGrowthRate, 0f, 10f);
        Finite(errors, f, nameof(t.exponentialCurve), t.exponentialCurve, 0.01f, 10f);
        errors.Check(t.previewLevelStart >= 1 && t.previewLevelEnd >= t.previewLevelStart, f, nameof(t.previewLevelEnd),
            $"levels {t.previewLevelStart} to {t.previewLevelEnd} are not a range from level 1 on");
        errors.CheckRange(t.previewMaxDays, 0, 1000, f, nameof(t.previewMaxDays));
        // The curve is walked only with parameters that passed; a zero daysPerLevel or a
        // non-finite rate would make the walk below meaningless.
        if (errors.HasErrors) return;

        // Nothing bounds the curve at play time, so a wave that dips below zero would give negative enemies.
        int lastDay = t.daysPerLevel * CheckedLevels;
        // With 20 days per level this walks days 0 to 2000. It catches overflow as well as dips:
        // growth 0.05 with exponent 1 passes the largest float shortly after day 1800.
        for (int d = 0; d <= lastDay; d++)
        {
            float m = t.CalculateDayMultiplier(d);
            if (float.IsFinite(m) && m > 0f) continue;
            // Absolute days count from 0 and levels from 1: with 20 days per level, day 45 gives
            // 45 / 20 + 1 = level 3. The first bad day ends the walk, so a broken curve is one
            // fault, not hundreds.
            errors.Add(f, nameof(t.dayProgressionType), $"the {t.dayProgressionType} curve gives the multiplier {m} on absolute day {d} (level {d / t.daysPerLevel + 1}); it must stay above 0");
            return;
        }
    }

    private static void CheckDifficulty(DifficultySettings settings, ContentErrors errors)
    {
        const string f = DifficultyFile;
        settings.reductions ??= new List<HpReduction>();
        for (int i = 0; i < settings.reductions.Count; i++)
        {
            var r = settings.reductions[i];
            string at = $"reductions[{i}]";
            if (r is null)
            {
                errors.Add(f, at, "empty entry");
                continue;
            }
            // A single level such as 3 to 3 is a valid range. Overlaps are not reported, since
            // GetHpMultiplier settles them by taking the first match.
            errors.Check(r.fromLevel >= 1 && r.toLevel >= r.fromLevel, f, at,
                $"levels {r.fromLevel} to {r.toLevel} are not a range from level 1 on");
            Finite(errors, f, at + ".hpMultiplier", r.hpMultiplier, 0.01f, 10f);
        }
        // Removed only after the loop, so the indices in the messages match the positions in the
        // file.
        settings.reductions.RemoveAll(r => r is null);
    }

    private static void CheckTypes(EnemiesTypeData data, ContentErrors errors)
    {
        const string f = TypesFile;
        data.enemiesTypeData ??= new List<EnemyTypeData>();
        var seen = new HashSet<EnemyType>();
        for (int i = 0; i < data.enemiesTypeData.Count; i++)
        {
            var t = data.enemiesTypeData[i];
            string at = $"enemiesTypeData[{i}]";
            if (t is null)
            {
                errors.Add(f, at, "empty entry");
                continue;
            }
            // The chain stops at the first failure, so an undefined type or None is reported once
            // and never enters the set that the completeness test below reads.
            if (errors.CheckDefined(t.enemyType, f, at + ".enemyType", "enemy type")
                && errors.Check(t.enemyType != EnemyType.None, f, at + ".enemyType", "the type None carries no record"))
                errors.Check(seen.Add(t.enemyType), f, at + ".enemyType", $"{t.enemyType} has a second record, which would never be read");
            errors.CheckNotEmpty(t.name, f, at + ".name");
            errors.CheckNotEmpty(t.enemyIcon, f, at + ".enemyIcon");
            errors.CheckNotEmpty(t.description, f, at + ".description");
            errors.CheckNotEmpty(t.defeatTip, f, at + ".defeatTip");
            // ApplyEnemyTypeBonus looks at maxStatBonus only when statBonus is not above 0. A
            // statBonus of 0.2 lifts a stat of 50 to 60, while maxStatBonus sets the stat to a
            // share of its maximum.
            Finite(errors, f, at + ".statBonus", t.statBonus, -1f, 10f);
            Finite(errors, f, at + ".maxStatBonus", t.maxStatBonus, 0f, 1f);
            errors.Check(t.GetBonusValue() > 0f, f, at + ".statBonus", "neither statBonus nor maxStatBonus is above 0, so the type gives no bonus");
            t.preferredCards ??= new List<BodyPartType>();
            errors.Check(t.preferredCards.Count is >= 1 and <= 3, f, at + ".preferredCards", $"has {t.preferredCards.Count} cards; give 1 to 3");
            for (int k = 0; k < t.preferredCards.Count; k++)
                errors.CheckDefined(t.preferredCards[k], f, $"{at}.preferredCards[{k}]", "body part");
        }
        data.enemiesTypeData.RemoveAll(t => t is null);
        // Walks the enum by its numeric values, so the types that need a record must lie without
        // gaps between these two; a type numbered outside them is not asked for.
        for (var type = EnemyType.Rogue_dodge; type <= EnemyType.Reaper_bleed; type++)
            errors.Check(seen.Contains(type), f, "enemiesTypeData", $"no record for {type}, whose enemies would fight without their bonus");
    }

    private static void CheckRoster(EnemyRoster roster, ContentErrors errors)
    {
        const string f = RosterFile;
        roster.skins ??= new Dictionary<string, List<EnemySkin>>();
        roster.enemies ??= new Dictionary<string, List<EnemyData>>();

        foreach (var (opponent, list) in roster.skins)
        {
            string at = $"skins.{opponent}";
            // An unknown opponent name is reported, yet its skins are still checked, so one run
            // shows their faults too.
            errors.Check(Array.IndexOf(EnemyRoster.Opponents, opponent) >= 0, f, at, $"is not an opponent object (one of {string.Join(", ", EnemyRoster.Opponents)})");
            if (!errors.Check(list is { Count: > 0 }, f, at, "has no skins"))
            {
                // Dictionary.Remove leaves a running foreach valid in current .NET, which adding
                // an entry would not. An empty list stays; only a null one is taken out.
                if (list is null) roster.skins.Remove(opponent);
                continue;
            }
            // Made anew for each opponent, so two opponents may use the same skin id; record ids
            // further down must differ across the whole roster.
            var ids = new HashSet<string>(StringComparer.Ordinal);
            // An empty skin is reported but keeps its place, because enemyID is a position in this
            // list and removing one would shift those after it.
            for (int i = 0; i < list!.Count; i++) CheckSkin(list[i], $"{at}[{i}]", ids, errors);
        }

        var recordIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, list) in roster.enemies)
        {
            string at = $"enemies.{key}";
            var opponent = EnemyRoster.OpponentOf(key);
            // Without an opponent there are no skins to match the records against, so they are
            // passed over.
            if (!errors.Check(opponent is not null, f, at, $"is not a queue key (one of {string.Join(", ", EnemyRoster.QueueKeys)})")) continue;
            var skins = roster.GetSkins(opponent!);
            if (list is null)
            {
                // Taken out, so nothing later walks a list that is not there.
                errors.Add(f, at, "has no records");
                roster.enemies.Remove(key);
                continue;
            }
            bool firstLevel = false;
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                string ef = $"{at}[{i}]";
                if (e is null)
                {
                    errors.Add(f, ef, "empty entry");
                    continue;
                }
                if (errors.CheckNotEmpty(e.id, f, ef + ".id"))
                    errors.Check(recordIds.Add(e.id), f, ef + ".id", $"id '{e.id}' appears more than once");
                // Overwrites whatever the file gave: the third skin's id yields 2.
                // Enemy.ActivateSkin uses the number as an index into enemiesSkins, so that array
                // must keep the order of the roster's skins.
                e.enemyID = IndexOfSkin(skins, e.skin);
                errors.Check(e.enemyID >= 0, f, ef + ".skin", $"'{e.skin}' is not a skin of the {opponent} object");
                errors.CheckRange(e.minLevelAppear, 1, 10000, f, ef + ".minLevelAppear");
                // None is accepted here, unlike in the type records: such an enemy simply fights
                // without a type bonus.
                errors.CheckDefined(e.enemyType, f, ef + ".enemyType", "enemy type");
                errors.CheckDefined(e.characterType, f, ef + ".characterType", "sub-event type");
                errors.CheckNotEmpty(e.FaceIcon, f, ef + ".FaceIcon");
                // One record with minLevelAppear 1 is enough for the key. An empty list, or one of
                // empty entries, leaves the flag false and is reported below.
                firstLevel |= e.minLevelAppear <= 1;
            }
            list.RemoveAll(e => e is null);
            errors.Check(firstLevel, f, at, "no record appears on level 1, so the first level would meet no one of this kind");
        }
        // The loop above sees only keys that are present, so a key left out of the file needs this
        // pass of its own.
        foreach (var key in EnemyRoster.QueueKeys)
            errors.Check(roster.enemies.ContainsKey(key), f, "enemies", $"no records under the key {key}");
    }

    private static void CheckSkin(EnemySkin? skin, string at, HashSet<string> ids, ContentErrors errors)
    {
        const string f = RosterFile;
        if (skin is null)
        {
            errors.Add(f, at, "empty entry");
            return;
        }
        // A blank id is not added to the set, so two blank ids are reported as empty and not as
        // duplicates.
        if (errors.CheckNotEmpty(skin.id, f, at + ".id"))
            errors.Check(ids.Add(skin.id), f, at + ".id", $"id '{skin.id}' appears more than once");
        errors.Check(Array.IndexOf(EnemySkin.KnownRecipes, skin.recipe) >= 0, f, at + ".recipe", $"'{skin.recipe}' is not a rig recipe (one of {string.Join(", ", EnemySkin.KnownRecipes)})");
        // Missing colours fall back to the defaults of EnemySkinColors, which then go through the
        // same test as written ones.
        skin.colors ??= new EnemySkinColors();
        var c = skin.colors;
        // Each value is paired with its field name so that the fault can point at the single
        // colour, such as colors.hair.
        foreach (var (name, hex) in new[] { ("skin", c.skin), ("hair", c.hair), ("top", c.top), ("bottom", c.bottom), ("boots", c.boots), ("eyes", c.eyes) })
            errors.Check(Color.TryParseHex(hex, out _), f, $"{at}.colors.{name}", $"'{hex}' is not a #RRGGBB colour");
    }

    private static int IndexOfSkin(IReadOnlyList<EnemySkin> skins, string? id)
    {
        // Ids are compared exactly, case included, and the first match wins. Empty entries are
        // stepped over but still counted, which keeps the positions true.
        for (int i = 0; i < skins.Count; i++)
            if (skins[i] is not null && skins[i].id == id) return i;
        return -1;
    }
}
