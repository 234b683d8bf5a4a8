namespace Brakmoor.Core;

/// <summary>What <see cref="ServicesSceneBuilder"/> built, for the builders that link to it.</summary>
public sealed record SharedServices(PauseManager Pauses, FeaturesManager Features, FeaturesActivationManager Gates);
