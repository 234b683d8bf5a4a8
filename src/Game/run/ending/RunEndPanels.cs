namespace Brakmoor.Run;

/// <summary>The two panels that end a story level: the death panel and the level-complete panel.</summary>
public sealed record RunEndPanels(DeathUI Death, LevelCompleteUI Complete);
