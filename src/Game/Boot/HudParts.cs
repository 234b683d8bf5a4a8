using Brakmoor.Platform.UI;

namespace Brakmoor.Boot;

/// <summary>The screen overlay over the world.</summary>
public sealed record HudParts(Canvas Canvas, Label Title);
