using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Run;

/// <summary>
/// The days strip on the canvas, in the band under the level banner: the day counter and the days line
/// over a row of day points, and the template each point is made from.
/// </summary>
public static class DaysStripBuilder
{
    /// <summary>Canvas units from the top of the screen to the strip's top, clear of the level banner.</summary>
    public const float Top = 236f;

    public const float Width = 900f;
    public const float Height = 176f;
    public const float RowHeight = 112f;

    private static readonly Color Cream = Color.FromHex("#F4E9D8");
    private static readonly Color Gold = Color.FromHex("#F1BF37");
    private static readonly Color Dark = Color.FromHex("#2B1D14");

    /// <summary>Call inside the scene's build batch; the strip starts hidden and shows with a level.</summary>
    public static LevelNavigationHorizontalUI_v2 Build(Transform canvas)
    {
        var root = Anchored(canvas, "DaysStrip", new Vector2(0.5f, 1f), new Vector2(0f, -Top), new Vector2(Width, Height));
        Image(root, "UI/Panel", Color.FromHex("#2B1D14B0"), sliced: true);
        var statuses = root.GameObject.AddComponent<NavigationNodeStatusManager>();
        var strip = root.GameObject.AddComponent<LevelNavigationHorizontalUI_v2>();
        root.GameObject.AddComponent<HorizontalUIFitter>();
        strip.statusManager = statuses;

        var counter = Label(Anchored(root, "DayCounter", new Vector2(0f, 1f), new Vector2(24f, -2f), new Vector2(260f, 66f)), "", 40f, Cream, TextAnchor.MiddleLeft);
        counter.RichText = true;
        strip.currentDayNumberText = counter;
        var days = Anchored(root, "DaysText", new Vector2(1f, 1f), new Vector2(-24f, -2f), new Vector2(560f, 66f));
        strip.daysText = Label(days, "", 38f, Gold, TextAnchor.MiddleRight);

        var window = Band(root, "Window", Vector2.Zero, new Vector2(1f, 0f));
        window.SizeDelta = new Vector2(0f, RowHeight);
        window.Pivot = new Vector2(0.5f, 0f);
        window.AnchoredPosition = new Vector2(0f, 4f);
        var row = Anchored(window, "Events", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(Width, RowHeight));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = true;
        strip.eventsContainer = row;
        strip.eventPointPrefab = PointTemplate(root);

        root.GameObject.SetActive(false);
        return strip;
    }

    /// <summary>One day: a stretch of the fill bar with a status dot on it and the day's number under it; a node's first day carries its icon above.</summary>
    private static GameObject PointTemplate(Transform parent)
    {
        var point = Rect(parent, "DayPoint", new Vector2(100f, RowHeight));
        var visual = point.GameObject.AddComponent<NodePointVisual_v2>();
        visual.elementData = point.GameObject.AddComponent<NavigationElementData>();
        visual.progressCanvasGroup = point.GameObject.AddComponent<CanvasGroup>();
        point.GameObject.AddComponent<LayoutElement>();

        var bar = new Vector2(0f, 0.36f);
        var barTop = new Vector2(1f, 0.46f);
        visual.progressBgVisual = Image(Band(point, "ProgressBg", bar, barTop), "UI/White", Color.FromHex("#14100CC0"));
        var fill = Image(Band(point, "Progress", bar, barTop), "UI/White", Gold);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        visual.progressVisual = fill;

        visual.lockedVisual = Dot(point, "Locked", 24f, Color.FromHex("#6B5E52"));
        visual.availableVisual = Dot(point, "Available", 32f, Cream);
        visual.completedVisual = Dot(point, "Completed", 32f, Gold);

        // 14 px on a 540 x 960 window.
        visual.eventDayText = Label(Band(point, "Day", Vector2.Zero, new Vector2(1f, 0.32f)), "", 28f, Cream);

        var main = Anchored(point, "MainEvent", new Vector2(0.5f, 0.76f), Vector2.Zero, new Vector2(58f, 58f));
        main.Pivot = new Vector2(0.5f, 0.5f);
        Image(main, "UI/Circle", Color.FromHex("#1E1712"));
        var icon = Anchored(main, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52f, 52f));
        visual.MainIcon = Image(icon, "UI/Circle", Color.White);
        var unknown = Fill(main, "Unknown");
        Label(unknown, "?", 40f, Cream);
        unknown.GameObject.SetActive(false);
        visual.UnknownPathIcon = unknown.GameObject;
        visual.mainVisual = main.GameObject;
        main.GameObject.SetActive(false);

        // The last point's link to the hidden days before it.
        var toBoss = Anchored(point, "ToBoss", new Vector2(0f, 0.41f), new Vector2(-4f, 0f), new Vector2(44f, 30f));
        toBoss.Pivot = new Vector2(1f, 0.5f);
        Label(toBoss, "...", 30f, Cream);
        toBoss.GameObject.SetActive(false);
        visual.progressToBossContainer = toBoss.GameObject;

        point.GameObject.SetActive(false);
        return point.GameObject;
    }

    private static GameObject Dot(RectTransform point, string name, float size, Color colour)
    {
        var dot = Anchored(point, name, new Vector2(0.5f, 0.41f), Vector2.Zero, new Vector2(size, size));
        dot.Pivot = new Vector2(0.5f, 0.5f);
        Image(dot, "UI/Circle", colour);
        return dot.GameObject;
    }
}
