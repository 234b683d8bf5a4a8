using Brakmoor.Platform.UI;

namespace Brakmoor.Run;

/// <summary>What the level run's builder made: the two controllers, the route, the spawner and the play button.</summary>
public sealed record LevelRunParts(
    LevelController Level,
    SublevelController Sublevel,
    LevelNavigationHorizontalUI_v2 Strip,
    SubEventSpawnController Spawner,
    Button PlayButton);
