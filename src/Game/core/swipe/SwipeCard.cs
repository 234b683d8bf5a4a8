using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>
/// A built decision card: the swipe component, the card and its content area, the question and
/// the two option labels (on the side cards and on the card's indicators). A panel fills it,
/// subscribes the swipe events and shows it.
/// </summary>
public sealed class SwipeCard(SwipeDecisionUI swipe, RectTransform root, RectTransform card, RectTransform content, Label title, SwipeCardSide left, SwipeCardSide right)
{
    public SwipeDecisionUI Swipe { get; } = swipe;

    /// <summary>The panel: shown while the choice is open, a backdrop that keeps taps off what is behind.</summary>
    public RectTransform Root { get; } = root;

    /// <summary>The card that moves.</summary>
    public RectTransform Card { get; } = card;

    /// <summary>Where a panel puts what the choice is about, between the question and the hint.</summary>
    public RectTransform Content { get; } = content;

    public Label Title { get; } = title;
    public SwipeCardSide Left { get; } = left;
    public SwipeCardSide Right { get; } = right;

    public void SetTexts(string title, string left, string right)
    {
        Title.Text = title;
        Left.SetText(left);
        Right.SetText(right);
    }

    /// <summary>Opens the choice with the card at rest and armed for one decision.</summary>
    public void Show()
    {
        Root.GameObject.SetActive(true);
        Swipe.ResetCard();
    }

    public void Hide() => Root.GameObject.SetActive(false);
}
