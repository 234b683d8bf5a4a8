using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Battle;

/// <summary>
/// Builds the body-part card panel on the canvas: the swipe card with two card faces side by side,
/// each a small figure of the opponent with the aimed part lit, its chance and its text.
/// </summary>
public static class BattlePanelBuilder
{
    /// <summary>Canvas units per world unit of the figure on a card face.</summary>
    public const float FigureScale = 105f;

    /// <summary>
    /// The card is wide and low, its centre this far above the screen's bottom: its top stays at the fighters'
    /// knees, so both of them show above it while a blow is chosen.
    /// </summary>
    public static readonly Vector2 CardSize = new(680f, 600f);
    public const float CardHeight = 500f;

    /// <summary>Both sides alike: neither part is the wrong one to aim at.</summary>
    public static readonly Color SideTint = Color.FromHex("#8A5A2B");

    public static readonly Color AttackTint = Color.FromHex("#C0392B");
    public static readonly Color DefendTint = Color.FromHex("#2F6DB5");
    // The lit part: its own sprite tinted bright, so the aimed part stands out of the faded figure.
    private static readonly Color AttackGlow = Color.FromHex("#FF4A3A");
    private static readonly Color DefendGlow = Color.FromHex("#5AA8FF");
    private static readonly Color InkColor = Color.FromHex("#2B1D14");
    private static readonly Color Silhouette = Color.FromHex("#CDBFAE99");

    /// <summary>The figure's parts: sprite, where its pivot stands (world units, feet at 0), in drawing order.</summary>
    private static readonly (BodyPartType Part, Vector2 At)[] Figure =
    [
        (BodyPartType.LeftArm, new(-0.15f, 1.06f)),
        (BodyPartType.LeftLeg, new(-0.06f, 0.54f)),
        (BodyPartType.Crotch, new(0f, 0.55f)),
        (BodyPartType.RightLeg, new(0.07f, 0.54f)),
        (BodyPartType.Stomach, new(0f, 0.69f)),
        (BodyPartType.Chest, new(0f, 0.92f)),
        (BodyPartType.Head, new(0.02f, 1.08f)),
        (BodyPartType.LeftEye, new(0.09f, 1.29f)),
        (BodyPartType.RightEye, new(0.17f, 1.29f)),
        (BodyPartType.RightArm, new(0.15f, 1.06f)),
    ];

    /// <summary>Call inside the scene's build batch. The panel starts hidden.</summary>
    public static BattlePanel Build(Transform canvas, IReadOnlyList<BodyPartData> cards)
    {
        var holder = Fill(canvas, "Battle Panel");
        var card = SwipeCardBuilder.Build(holder, "Body-Part Cards", CardSize, CardHeight, SideTint);
        card.SetTexts("Choose your strike", "", "");
        // The low card gives its faces most of its height: a thin title band, the swipe hint at the foot.
        Stretch(card.Title.RectTransform, new Vector2(0.04f, 0.87f), new Vector2(0.96f, 0.98f));
        Stretch(card.Content, new Vector2(0.03f, 0.1f), new Vector2(0.97f, 0.86f));
        if (card.Card.Find("Hint") is RectTransform hint) Stretch(hint, new Vector2(0f, 0.01f), new Vector2(1f, 0.1f));
        var left = Face(card.Content, "Left Card", 0f, cards, card.Left);
        var right = Face(card.Content, "Right Card", 0.5f, cards, card.Right);

        var stagger = holder.GameObject.AddComponent<StaggeredCardAnimator>();
        stagger.leftCardAnimator = left.GetComponent<Animator>();
        stagger.rightCardAnimator = right.GetComponent<Animator>();

        var panelAnimator = card.Card.GameObject.AddComponent<Animator>();
        panelAnimator.Controller = Entrance("BattlePanel", 0.85f, 0.2f);

        var panel = holder.GameObject.AddComponent<BattlePanel>();
        panel.panel = card.Root.GameObject;
        panel.panelAnimator = panelAnimator;
        panel.staggeredCardAnimator = stagger;
        panel.swipeDecisionUI = card.Swipe;
        panel.leftCardBodyParts = left;
        panel.rightCardBodyParts = right;
        return panel;
    }

    private static DamagedCharBodyParts Face(RectTransform content, string name, float x, IReadOnlyList<BodyPartData> cards, SwipeCardSide side)
    {
        var column = Band(content, name, new Vector2(x + 0.02f, 0f), new Vector2(x + 0.48f, 1f));
        var face = column.GameObject.AddComponent<DamagedCharBodyParts>();
        face.bodyParts = [.. cards];
        face.AttackColor = AttackTint;
        face.DefendColor = DefendTint;

        // Two lines in the header ("Attack:" over the part), so a long part's name is never cut.
        var header = Band(column, "Header", new Vector2(0f, 0.8f), Vector2.One);
        var headerImage = Image(header, "UI/Panel", AttackTint, sliced: true);
        headerImage.RaycastTarget = false;
        var partName = Label(Band(header, "Name", new Vector2(0.04f, 0.04f), new Vector2(0.96f, 0.96f)), "", 30f, Color.White);
        partName.Wrap = true;
        partName.Alignment = TextAnchor.MiddleCenter;
        face.nameText = Fit(partName, 30f, MinText);

        var figure = Band(column, "Figure", new Vector2(0f, 0.42f), new Vector2(1f, 0.79f));
        var container = figure.GameObject.AddComponent<BodyPartContainer>();
        foreach (var (part, at) in Figure) FigurePart(figure, part, at, Silhouette, "Shape");
        container.attackerHolders = [.. Figure.Select(p => Holder(figure, p.Part, p.At, AttackGlow, "Attack"))];
        container.defenderHolders = [.. Figure.Select(p => Holder(figure, p.Part, p.At, DefendGlow, "Defend"))];
        container.attackIcon = Icon(figure, "Attack Icon", "Stats/Damage");
        container.defenseIcon = Icon(figure, "Defend Icon", "Stats/Armor");
        container.HideAll();
        face.bodyPartContainer = container;

        face.cardChanceText = Ink(Label(Band(column, "Chance", new Vector2(0f, 0.3f), new Vector2(1f, 0.42f)), "", 34f, InkColor));
        var description = Ink(Label(Band(column, "Description", new Vector2(0f, 0f), new Vector2(1f, 0.3f)), "", 30f, InkColor));
        description.Wrap = true;
        face.descriptionText = Fit(description, 30f, MinText);
        face.arrowText = side.SideText;
        face.arrowChanceText = side.IndicatorText;
        face.colorImages = [headerImage];

        var animator = column.GameObject.AddComponent<Animator>();
        animator.Controller = Entrance(name, 0.6f, 0.25f);
        return face;
    }

    private static BodyPartHolder Holder(RectTransform figure, BodyPartType part, Vector2 at, Color tint, string kind)
    {
        var image = FigurePart(figure, part, at, tint, kind);
        var holder = image.GameObject.AddComponent<BodyPartHolder>();
        holder.type = part;
        return holder;
    }

    /// <summary>One part of the small figure, placed from its body sprite's size and pivot.</summary>
    private static Image FigurePart(RectTransform figure, BodyPartType part, Vector2 at, Color tint, string kind)
    {
        string sprite = "Body/" + part;
        var s = SpriteLibrary.Get(sprite);
        var size = s is null ? new Vector2(0.1f, 0.1f) : s.WorldSize;
        var pivot = s?.Pivot ?? new Vector2(0.5f, 0.5f);
        var centre = at + new Vector2((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y);
        // The figure stands on the band's bottom, a little above it.
        var rt = Anchored(figure, part + " " + kind, new Vector2(0.5f, 0f), centre * FigureScale + new Vector2(0f, 8f), size * FigureScale);
        var image = Image(rt, sprite, tint);
        image.RaycastTarget = false;
        return image;
    }

    private static GameObject Icon(RectTransform figure, string name, string sprite)
    {
        var rt = Anchored(figure, name, new Vector2(1f, 1f), new Vector2(-34f, -34f), new Vector2(60f, 60f));
        Image(rt, sprite, Color.White).RaycastTarget = false;
        return rt.GameObject;
    }

    /// <summary>The smallest a card's text shrinks to: 14 px on a 540 x 960 window.</summary>
    private const float MinText = 28f;

    private static void Stretch(RectTransform rt, Vector2 min, Vector2 max)
    {
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    private static Label Ink(Label label)
    {
        label.Outline = 0f;
        return label;
    }

    private static Label Fit(Label label, float max, float min)
    {
        label.AutoSize = true;
        label.MaxSize = max;
        label.MinSize = min;
        return label;
    }

    /// <summary>A pop-in from a smaller scale, played again from its start on each show.</summary>
    private static AnimatorController Entrance(string name, float from, float seconds)
    {
        var clip = new AnimationClip(name + "Enter", seconds)
            .Add("", AnimationProperty.ScaleX, (0f, from), (seconds * 0.7f, 1.04f), (seconds, 1f))
            .Add("", AnimationProperty.ScaleY, (0f, from), (seconds * 0.7f, 1.04f), (seconds, 1f));
        var controller = new AnimatorController(name);
        controller.AddState("Enter", clip);
        return controller;
    }
}
