using Brakmoor.Platform.Content;

namespace Brakmoor.Core;

/// <summary>Reads and checks the hero's starting stats and the stat table under player/.</summary>
public static class PlayerContentLoader
{
    public const string PlayerFile = "player/player.json";
    public const string StatTableFile = "player/stat-table.json";

    /// <summary>The starting stats and the stat table, or null when a file is missing or unreadable; faults go into <paramref name="errors"/>.</summary>
    public static PlayerContent? Load(ContentErrors errors)
    {
        var content = ContentLoader.Load<PlayerContent>(PlayerFile, errors, CoreJson.Options);
        var table = ContentLoader.Load<StatTableContent>(StatTableFile, errors, CoreJson.Options);
        if (content is null || table is null) return null;
        content.baseStats ??= new StatsContainer();
        StatsContentCheck.Check(content.baseStats, PlayerFile, nameof(content.baseStats), errors);
        content.statTable = table.stats ?? new List<StatData>();
        return content;
    }

    /// <summary>Each stat row's icon must be painted.</summary>
    public static void CheckSprites(PlayerContent? content, Func<string, bool> exists, ContentErrors errors)
    {
        if (content is null) return;
        for (int i = 0; i < content.statTable.Count; i++)
        {
            var icon = content.statTable[i].statIcon;
            errors.Check(exists(icon), StatTableFile, $"stats[{i}].statIcon", $"no sprite named '{icon}'");
        }
    }
}
