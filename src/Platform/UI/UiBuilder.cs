using System.Numerics;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.UI;

/// <summary>The pieces scene builders make UI from: rectangles, images and labels under a parent.</summary>
public static class UiBuilder
{
    /// <summary>A rectangle under the parent, anchored at its centre unless told otherwise.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 size = default, Vector2 position = default)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        if (size != default) rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle of a size, anchored and pivoted at one point of its parent (0..1 on each axis).</summary>
    public static RectTransform Anchored(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Rect(parent, name, size, position);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        return rt;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Fill(Transform parent, string name) => Band(parent, name, Vector2.Zero, Vector2.One);

    /// <summary>A rectangle filling the band of its parent between two anchors.</summary>
    public static RectTransform Band(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = Rect(parent, name);
        rt.Stretch();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        return rt;
    }

    /// <summary>An image of a painted sprite (sliced when the sprite has borders to keep), tinted.</summary>
    public static Image Image(RectTransform rt, string sprite, Color color, bool sliced = false)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.SetSprite(sprite);
        if (sliced) image.Type = ImageType.Sliced;
        image.Color = color;
        return image;
    }

    /// <summary>A label filling its rectangle, centred unless told otherwise.</summary>
    public static Label Label(RectTransform rt, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color;
        return label;
    }
}
