/*
 * Builds the minimal object trees that UI tests lay out: a canvas on its own object, and
 * rectangles parented under whatever transform the caller passes. Box goes through Rect, so an
 * image box is placed exactly as a bare rectangle is.
 */
using System.Numerics;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Tests.UI;

/// <summary>Builds small UI trees for the tests.</summary>
internal static class UiFixture
{
    public static Canvas MakeCanvas(int order = 0)
    {
        var go = new GameObject("Canvas " + order);
        var canvas = go.AddComponent<Canvas>();
        // The order is also in the object's name, so order 2 gives "Canvas 2".
        canvas.SortingOrder = order;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static Image Box(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var rt = Rect(parent, name, size, position);
        // The image joins the rectangle's own object.
        return rt.GameObject.AddComponent<Image>();
    }

    /// <summary>A canvas point (origin bottom left, y up, 1080 x 1920) as a screen point (y down).</summary>
    public static Vector2 Screen(float x, float y) => new(x, Brakmoor.Platform.Hosting.Screen.Height - y);
}
