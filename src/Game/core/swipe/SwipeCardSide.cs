using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>One side of a decision card: its side card with the option's text, its arrow, and the indicator on the card.</summary>
public sealed class SwipeCardSide(RectTransform sideCard, Label sideText, RectTransform arrow, CanvasGroup indicator, Label indicatorText)
{
    public RectTransform SideCard { get; } = sideCard;
    public Label SideText { get; } = sideText;
    public RectTransform Arrow { get; } = arrow;
    public CanvasGroup Indicator { get; } = indicator;
    public Label IndicatorText { get; } = indicatorText;

    public void SetText(string text)
    {
        SideText.Text = text;
        IndicatorText.Text = text;
    }
}
