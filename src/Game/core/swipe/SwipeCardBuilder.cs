using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Core;

/// <summary>
/// Builds the game's decision card in the lower part of the screen: the card with the question
/// and a content area, the option of each side on a side card with its arrow, and a tinted
/// indicator on the card that shows the option the card is being dragged towards.
/// </summary>
public static class SwipeCardBuilder
{
    public static readonly Vector2 CardSize = new(600f, 760f);

    /// <summary>Height of the card's centre above the bottom of the screen.</summary>
    public const float CardHeight = 640f;

    public const float SideOffset = 400f;

    public static readonly Color LeftColor = Color.FromHex("#B5523B");
    public static readonly Color RightColor = Color.FromHex("#2F7A4B");
    private static readonly Color Parchment = Color.FromHex("#F4E9D8");
    public static readonly Color Ink = Color.FromHex("#2B1D14");
    // Dark enough to read at 4.5:1 and more on the parchment (about 8:1), still a step lighter than the ink.
    public static readonly Color Faded = Color.FromHex("#4E3B2E");

    /// <summary>
    /// Builds the card under a canvas rectangle (in a scene build batch, so the card wakes with its parts linked).
    /// A card of another <paramref name="size"/> or <paramref name="height"/> keeps its side options beside it;
    /// <paramref name="sides"/> tints both sides alike, for a choice with no wrong side.
    /// </summary>
    public static SwipeCard Build(Transform parent, string name = "Swipe Card Panel", Vector2? size = null, float height = CardHeight, Color? sides = null)
    {
        var cardSize = size ?? CardSize;
        float offset = Math.Max(SideOffset, cardSize.X / 2f + 100f);
        var leftColor = sides ?? LeftColor;
        var rightColor = sides ?? RightColor;
        var root = Rect(parent, name);
        root.Stretch();
        Image(root, "UI/White", new Color(0f, 0f, 0f, 0.3f));

        var area = BottomAnchored(Rect(root, "Card Area", cardSize, new Vector2(0f, height)));
        var card = Rect(area, "Card", cardSize);
        Image(card, "UI/Panel", Parchment, sliced: true);
        var title = Label(Band(card, "Title", new Vector2(0.06f, 0.76f), new Vector2(0.94f, 0.96f)), "", 46f, Ink);
        var content = Band(card, "Content", new Vector2(0.06f, 0.2f), new Vector2(0.94f, 0.76f));
        Label(Band(card, "Hint", new Vector2(0f, 0.03f), new Vector2(1f, 0.17f)), "<  swipe  >", 34f, Faded);
        var leftIndicator = Indicator(card, "Left", leftColor, TextAnchor.MiddleLeft);
        var rightIndicator = Indicator(card, "Right", rightColor, TextAnchor.MiddleRight);
        // Over the card, so the option the card is dragged towards grows in sight.
        var left = Side(root, "Left", -1f, leftColor, offset, height);
        var right = Side(root, "Right", 1f, rightColor, offset, height);

        var swipe = root.GameObject.AddComponent<SwipeDecisionUI>();
        swipe.swipeTarget = card;
        swipe.dragArea = area;
        swipe.leftIndicator = leftIndicator.Group;
        swipe.rightIndicator = rightIndicator.Group;
        swipe.leftArrow = left.Arrow;
        swipe.rightArrow = right.Arrow;
        swipe.leftCard = left.Card;
        swipe.rightCard = right.Card;

        return new SwipeCard(swipe, root, card, content, title,
            new SwipeCardSide(left.Card, left.Text, left.Arrow, leftIndicator.Group, leftIndicator.Text),
            new SwipeCardSide(right.Card, right.Text, right.Arrow, rightIndicator.Group, rightIndicator.Text));
    }

    private static (RectTransform Card, Label Text, RectTransform Arrow) Side(RectTransform root, string side, float sign, Color color, float offset, float height)
    {
        var card = BottomAnchored(Rect(root, side + " Option", new Vector2(200f, 120f), new Vector2(sign * offset, height - 80f)));
        Image(card, "UI/Panel", color, sliced: true).RaycastTarget = false;
        var text = Label(Band(card, "Text", new Vector2(0.05f, 0f), new Vector2(0.95f, 1f)), "", 38f, Color.White);
        text.AutoSize = true;
        text.MaxSize = 38f;
        var arrow = BottomAnchored(Rect(root, side + " Arrow", new Vector2(96f, 96f), new Vector2(sign * offset, height + 90f)));
        Image(arrow, sign < 0f ? "UI/ArrowLeft" : "UI/ArrowRight", color).RaycastTarget = false;
        return (card, text, arrow);
    }

    // A tinted cover of the card with the option's name, faded in as the card goes that way.
    private static (CanvasGroup Group, Label Text) Indicator(RectTransform card, string side, Color color, TextAnchor alignment)
    {
        var rt = Rect(card, side + " Indicator");
        rt.Stretch();
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Image(rt, "UI/Panel", new Color(color.R * 0.8f, color.G * 0.8f, color.B * 0.8f, 0.9f), sliced: true);
        var text = Label(Band(rt, "Text", new Vector2(0.08f, 0.4f), new Vector2(0.92f, 0.6f)), "", 64f, Color.White, alignment);
        return (group, text);
    }

    private static RectTransform BottomAnchored(RectTransform rt)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        return rt;
    }
}
