using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.UI;

/// <summary>Clips its children to its rectangle, for drawing and for pointer hits (scroll views).</summary>
public sealed class RectMask2D : Component;
