using Brakmoor.Platform.UI;

namespace Brakmoor.Boot;

/// <summary>The screen overlay over the world.</summary>
/// <param name="Subtitle">The line under the title: the level's name.</param>
public sealed record HudParts(Canvas Canvas, Label Title, Label Subtitle);
