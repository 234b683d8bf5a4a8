namespace Brakmoor.Meta;

/// <summary>The village as the event filter sees it for one pass.</summary>
public readonly record struct EventFilterContext(bool HasBuildings, bool HasGold, bool HasSurvivors);
