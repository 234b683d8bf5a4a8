using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>The few steps every panel builder repeats: rectangles, images, labels and buttons under a parent.</summary>
public static class UiBuild
{
    public static RectTransform Rect(Transform parent, string name)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>A rectangle of a size, anchored and pivoted at one point of its parent.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Rect(parent, name);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Fill(Transform parent, string name)
    {
        var rt = Rect(parent, name);
        rt.Stretch();
        return rt;
    }

    public static Image Image(RectTransform rt, string sprite, string colour, bool sliced = false)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.SetSprite(sprite);
        if (sliced) image.Type = ImageType.Sliced;
        image.Color = Color.FromHex(colour);
        return image;
    }

    public static Label Label(RectTransform rt, string text, float size, string colour, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = Color.FromHex(colour);
        return label;
    }

    /// <summary>A button on a sliced button sprite with a centred caption.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, string colour)
    {
        var rt = Rect(parent, name, anchor, position, size);
        Image(rt, "UI/Button", colour, sliced: true);
        var button = rt.GameObject.AddComponent<Button>();
        Label(Fill(rt, "Caption"), caption, 46f, "#2B1D14");
        return button;
    }
}
