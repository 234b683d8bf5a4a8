using System.Text.Json.Serialization;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform;

namespace Brakmoor.Run;

/// <summary>An authored level: its look, its map, its loot and its prices.</summary>
public sealed class LevelData
{
    public string levelName = string.Empty;

    /// <summary>The level's number within its chapter; the loot recipes are keyed by it.</summary>
    public int levelNumber;

    /// <summary>Sprite name of the level's button on the chapter page.</summary>
    public string levelIcon = string.Empty;

    public WeatherType weatherType;
    public BackgroundType backgroundType;

    /// <summary>The content id of the level's map; the loader resolves it into <see cref="navigationGraph"/>.</summary>
    [JsonPropertyName("navigationGraph")]
    public string graphId = string.Empty;

    /// <summary>The level's map; a level without one cannot be played.</summary>
    [JsonIgnore]
    public NavigationGraphData? navigationGraph;

    public string levelDescription = string.Empty;
    public bool isUnlocked;
    public bool isCompleted;

    /// <summary>Names of the ordinary scenery templates of the turning ground.</summary>
    public string[] spawnPrefabs = [];

    public string[] rareObjectPrefabs = [];
    public float rareObjectSpawnChance = 0.1f;

    /// <summary>The pool of location dressing sets.</summary>
    public SublevelVisualSettings?[] sublevelVisualSettings = [];

    public GroundType startingGroundType;

    /// <summary>The art its chapter dresses the world with, painted while the chapter is in play; given by <see cref="ChapterScenery"/>.</summary>
    [JsonIgnore]
    public Platform.Rendering.ArtSet? artSet;

    /// <summary>The loot recipe; filled from the item content by chapter and level number.</summary>
    public ItemFilter? levelItemFilter;

    public PriceConfig? priceConfig;

    /// <summary>The chest found on the road during the level; none leaves the road's chest empty.</summary>
    public ChestConfig? mapChestConfig;

    /// <summary>The chest paid when the level is won.</summary>
    public ChestConfig? completionChestConfig;

    public bool HasNavigation() => navigationGraph is not null;

    /// <summary>One dressing set drawn uniformly, or none when the level has none.</summary>
    public SublevelVisualSettings? GetRandomVisualSettings()
    {
        if (sublevelVisualSettings is null || sublevelVisualSettings.Length == 0) return null;
        return sublevelVisualSettings[GameRandom.Range(0, sublevelVisualSettings.Length)];
    }
}
