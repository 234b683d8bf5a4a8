using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Platform.UI;

/// <summary>
/// A screen overlay holding a tree of UI rectangles, drawn over the world in rising sorting order.
/// A root canvas fills the screen, scaled by its <see cref="CanvasScaler"/>.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> enabledCanvases = new();
    private static Canvas[] sorted = new Canvas[8];

    public int SortingOrder { get; set; }

    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => GameObject.GetComponent<CanvasScaler>() is { } s && s.Enabled ? s.ScaleFactor : 1f;

    /// <summary>The canvas size in its own units.</summary>
    public Vector2 CanvasSize => new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    public RectTransform RectTransform => (RectTransform)Transform;

    protected internal override void Awake()
    {
        if (Transform is not Brakmoor.Platform.UI.RectTransform) GameObject.AddComponent<Brakmoor.Platform.UI.RectTransform>();
    }

    protected internal override void OnEnable()
    {
        if (!enabledCanvases.Contains(this)) enabledCanvases.Add(this);
        EventSystem.EnsureInstalled();
        RenderPipeline.EnsureInstalled();
    }

    protected internal override void OnDisable() => enabledCanvases.Remove(this);

    protected internal override void OnDestroy() => enabledCanvases.Remove(this);

    /// <summary>The enabled root canvases, back to front (stable for equal orders).</summary>
    internal static ReadOnlySpan<Canvas> SortedRoots()
    {
        int n = 0;
        foreach (var c in enabledCanvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            if (n == sorted.Length) Array.Resize(ref sorted, n * 2);
            sorted[n++] = c;
        }
        // Insertion sort: few canvases, stable, no allocation.
        for (int i = 1; i < n; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].SortingOrder > c.SortingOrder) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        return sorted.AsSpan(0, n);
    }

    /// <summary>Draws every canvas over the world.</summary>
    internal static void DrawAll(DrawList list)
    {
        foreach (var canvas in SortedRoots())
            UiPainter.Paint(canvas, list);
    }

    internal static void ResetRegistry() => enabledCanvases.Clear();
}
