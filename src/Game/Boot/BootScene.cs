using Brakmoor.Platform.Objects;

namespace Brakmoor.Boot;

/// <summary>What the boot built, for the builders that link to it and for tests.</summary>
public sealed record BootScene(WorldScene World, GameObject Hero, HudScene Hud);
