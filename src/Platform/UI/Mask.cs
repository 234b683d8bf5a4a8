using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.UI;

/// <summary>
/// Clips its children to its rectangle like <see cref="RectMask2D"/>; its own image can be kept
/// out of sight so that only the clipping remains (a scroll view's viewport).
/// </summary>
public sealed class Mask : Component
{
    public bool ShowMaskGraphic { get; set; } = true;
}
