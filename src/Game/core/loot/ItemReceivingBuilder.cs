using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Particles;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Core;

/// <summary>
/// Builds a new-item panel: the worn item's card above, the new item's card below it (the one that is
/// swiped), the instructions, the sell and equip cues beside the new card, and the icon that flies to its slot.
/// </summary>
public static class ItemReceivingBuilder
{
    public static readonly Vector2 EquippedCardPosition = new(0f, 300f);
    public const float SideX = 430f;
    public const string NewLabelName = "New Label";
    private const float NewLabelWidth = 240f;

    /// <param name="trader">The trader's variant: a left swipe refuses, and its texts say so.</param>
    public static ItemReceivingUI Build(Transform canvas, string name, bool trader)
    {
        var root = Fill(canvas, name);
        var panel = Fill(root, "Panel");
        Image(panel, "UI/White", new Color(0.05f, 0.03f, 0.02f, 0.9f));
        string right = trader ? "Take" : "Equip", left = trader ? "Refuse" : "Sell";
        var decide2 = Instruction(panel, $"Swipe right to {right.ToLowerInvariant()}, left to {left.ToLowerInvariant()}", 730f);
        // Alone, the new card rests in the middle: its line sits right under it rather than at the top of the screen.
        // Its left cue shows even alone (a swipe there sells, or refuses at the trader), so its line names both ways.
        string alone = trader ? "Swipe right to take it, left to refuse it" : $"A new item! Swipe right to {right.ToLowerInvariant()} it, left to {left.ToLowerInvariant()} it";
        var decide1 = Instruction(panel, alone, -(ItemWidgetsBuilder.CardSize.Y / 2f + 70f));
        var equippedText = Instruction(panel, "Equipped now", EquippedCardPosition.Y + ItemWidgetsBuilder.CardSize.Y / 2f + 44f);

        var cards = Fill(panel, "Cards");
        var worn = ItemWidgetsBuilder.Card(cards, "Equipped Card", EquippedCardPosition);
        var indicators = Rect(cards, "Indicators", new Vector2(1080f, ItemWidgetsBuilder.CardSize.Y));
        var newCard = ItemWidgetsBuilder.Card(cards, "New Card", Vector2.Zero);
        var newRect = (RectTransform)newCard.Transform;
        // Rides on the new card, so the one being swiped is never in doubt; over its left side, clear of the
        // middle of its top edge, where a hint's marker points at the card.
        var newLabel = Label(Rect(newRect, NewLabelName, new Vector2(NewLabelWidth, 64f), new Vector2((NewLabelWidth - ItemWidgetsBuilder.CardSize.X) / 2f + 16f, ItemWidgetsBuilder.CardSize.Y / 2f + 36f)), "New item", 44f, Color.FromHex("#F1BF37"));
        newLabel.Alignment = TextAnchor.MiddleLeft;
        var sell = Indicator(newRect, left.ToUpperInvariant(), SwipeCardBuilder.LeftColor);
        var equip = Indicator(newRect, right.ToUpperInvariant(), SwipeCardBuilder.RightColor);
        var leftArrow = Cue(indicators, -1f, left, SwipeCardBuilder.LeftColor, out var price);
        var rightArrow = Cue(indicators, 1f, right, SwipeCardBuilder.RightColor, out _);
        if (trader) price.GameObject.SetActive(false);

        var flight = Fill(root, "Item Attraction");
        var emitter = flight.GameObject.AddComponent<UIParticleEmitter>();
        emitter.Count = 5;
        emitter.EmitSeconds = 0.25f;
        emitter.StartSize = 150f;
        emitter.BurstSpeed = 260f;
        emitter.FlightSecondsMin = 0.45f;
        emitter.FlightSecondsMax = 0.7f;
        flight.GameObject.AddComponent<UIParticleImage>();
        flight.GameObject.AddComponent<ParticleImageSafetyWrapper>();

        var swipe = root.GameObject.AddComponent<SwipeDecisionUI>();
        swipe.swipeTarget = newRect;
        swipe.dragArea = cards;
        swipe.leftArrow = leftArrow.Transform;
        swipe.rightArrow = rightArrow.Transform;

        var ui = root.GameObject.AddComponent<ItemReceivingUI>();
        ui.panel = panel.GameObject;
        ui.myAnim = cards.GameObject.AddComponent<Animator>();
        ui.myAnim.Controller = Appear();
        ui.newItemCardUI = newCard;
        ui.equippedItemCardUI = worn;
        ui.swipeDecision = swipe;
        ui.sellIndicator = sell;
        ui.equipIndicator = equip;
        ui.indicatorsContainer = indicators;
        ui.leftArrow = leftArrow;
        ui.rightArrow = rightArrow;
        ui.decideText2Cards = decide2;
        ui.decideText1Card = decide1;
        ui.equippedText = equippedText;
        ui.sellPriceText = trader ? null : price;
        ui.itemAttractionHolder = flight.GameObject;
        ui.itemAttractionParticle = emitter;
        panel.GameObject.SetActive(false);
        return ui;
    }

    private static GameObject Instruction(RectTransform panel, string text, float y)
    {
        var rt = Rect(panel, "Text", new Vector2(1000f, 80f), new Vector2(0f, y));
        var label = Label(rt, text, 44f, ItemWidgetsBuilder.Text);
        label.AutoSize = true;
        label.MaxSize = 44f;
        return rt.GameObject;
    }

    // A tinted cover of the new card with the option's name, faded in as the card goes that way.
    private static CanvasGroup Indicator(RectTransform card, string text, Color color)
    {
        var rt = Fill(card, text + " Indicator");
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Image(rt, "UI/Panel", new Color(color.R * 0.8f, color.G * 0.8f, color.B * 0.8f, 0.88f), sliced: true);
        Label(Band(rt, "Text", new Vector2(0.05f, 0.4f), new Vector2(0.95f, 0.6f)), text, 80f, Color.White);
        return group;
    }

    // The arrow beside the new card and its option's name; the sell side also shows the price.
    private static GameObject Cue(RectTransform indicators, float sign, string text, Color color, out Label price)
    {
        var cue = Rect(indicators, text + " Cue", new Vector2(200f, 320f), new Vector2(sign * SideX, 0f));
        var arrow = Rect(cue, "Arrow", new Vector2(96f, 96f), new Vector2(0f, 90f));
        Image(arrow, sign < 0f ? "UI/ArrowLeft" : "UI/ArrowRight", color).RaycastTarget = false;
        Label(Rect(cue, "Text", new Vector2(200f, 60f), new Vector2(0f, 10f)), text, 40f, ItemWidgetsBuilder.Text);
        var coin = Rect(cue, "Coin", new Vector2(52f, 52f), new Vector2(-50f, -60f));
        Image(coin, "UI/Coin", Color.White).RaycastTarget = false;
        price = Label(Rect(cue, "Price", new Vector2(130f, 60f), new Vector2(40f, -60f)), "", 40f, Color.FromHex("#F1BF37"), TextAnchor.MiddleLeft);
        if (sign > 0f) coin.GameObject.SetActive(false);
        return cue.GameObject;
    }

    private static AnimatorController Appear()
    {
        var c = new AnimatorController("Item Panel");
        var keys = new[] { (0f, 0.85f), (0.12f, 1.04f), (0.2f, 1f) };
        c.AddState("Appear", new AnimationClip("Appear", 0.2f).Add("", AnimationProperty.ScaleX, keys).Add("", AnimationProperty.ScaleY, keys));
        return c;
    }
}
