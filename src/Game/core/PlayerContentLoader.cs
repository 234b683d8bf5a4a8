using Brakmoor.Platform.Content;

namespace Brakmoor.Core;

/// <summary>Reads and checks the hero's starting stats under player/.</summary>
public static class PlayerContentLoader
{
    public const string PlayerFile = "player/player.json";

    /// <summary>The starting stats, or null when the file is missing or unreadable; faults go into <paramref name="errors"/>.</summary>
    public static PlayerContent? Load(ContentErrors errors)
    {
        var content = ContentLoader.Load<PlayerContent>(PlayerFile, errors);
        if (content is null) return null;
        content.baseStats ??= new StatsContainer();
        StatsContentCheck.Check(content.baseStats, PlayerFile, nameof(content.baseStats), errors);
        return content;
    }
}
