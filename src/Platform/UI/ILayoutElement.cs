namespace Brakmoor.Platform.UI;

/// <summary>Sizes a UI element asks of the layout groups; negative flexible sizes mean "none".</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float MinHeight { get; }
    float PreferredWidth { get; }
    float PreferredHeight { get; }
    float FlexibleWidth { get; }
    float FlexibleHeight { get; }
}
