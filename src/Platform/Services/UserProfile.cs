namespace Brakmoor.Platform.Services;

/// <summary>A player known to the game services: the id and the name the player chose there.</summary>
public readonly record struct UserProfile(string Id, string UserName);
