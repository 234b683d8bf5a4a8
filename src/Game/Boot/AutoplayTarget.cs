namespace Brakmoor.Boot;

/// <summary>
/// A button the autoplayer knows: by its object's name (or "Parent/Name"), optionally only while its
/// caption starts with a text (case ignored). Among the buttons on screen the highest priority is
/// pressed, a random one of several alike; an offer (chance below 1) is taken only that often.
/// </summary>
public readonly record struct AutoplayTarget(string Name, int Priority, float Chance = 1f, string? Caption = null);
