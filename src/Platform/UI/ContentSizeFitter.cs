using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.UI;

/// <summary>Sizes its rectangle to its content's minimum or preferred size, per axis.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }
}
