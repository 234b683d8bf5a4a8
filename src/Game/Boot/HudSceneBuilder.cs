using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Boot;

/// <summary>The canvas over the world, laid out on the 1080 x 1920 reference, with the game's title banner.</summary>
public static class HudSceneBuilder
{
    public static HudParts Build()
    {
        var canvasGo = new GameObject("Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();

        var banner = Rect(canvasGo.Transform, "Title Banner");
        banner.AnchorMin = new Vector2(0.5f, 1f);
        banner.AnchorMax = new Vector2(0.5f, 1f);
        banner.Pivot = new Vector2(0.5f, 1f);
        // A small level banner at the top: the world below it belongs to the fighters.
        banner.AnchoredPosition = new Vector2(0f, -28f);
        banner.SizeDelta = new Vector2(580f, 170f);
        var panel = banner.GameObject.AddComponent<Image>();
        panel.SetSprite("UI/Panel");
        panel.Type = ImageType.Sliced;
        panel.Color = Color.FromHex("#2B1D14D0");

        var titleLabel = AddLabel(banner, "Title", "BRAKMOOR", 60f, "#F1BF37", new Vector2(0f, 0.45f), new Vector2(1f, 0.95f));
        var subtitle = AddLabel(banner, "Subtitle", string.Empty, 48f, "#F4E9D8", new Vector2(0f, 0.08f), new Vector2(1f, 0.48f));

        return new HudParts(canvas, titleLabel, subtitle);
    }

    /// <summary>A centred label filling a band of its parent given by anchors.</summary>
    private static Label AddLabel(RectTransform parent, string name, string text, float size, string colour, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = Rect(parent, name);
        rt.Stretch();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.FromHex(colour);
        return label;
    }

    private static RectTransform Rect(Transform parent, string name)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        return rt;
    }
}
