using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Platform.UI;

/// <summary>Something a canvas draws in a UI rectangle; a raycast target receives the pointer.</summary>
public abstract class Graphic : Component, IColorTarget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit it (and so block what is under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A tint from the button or toggle it belongs to (pressed, disabled); multiplies the colour.</summary>
    internal Color StateTint { get; set; } = Color.White;

    public RectTransform RectTransform => Transform as RectTransform ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        if (Transform is not Brakmoor.Platform.UI.RectTransform) GameObject.AddComponent<Brakmoor.Platform.UI.RectTransform>();
    }

    /// <summary>Raised with the error when the graphic's drawing threw; the canvas logs it and draws on.</summary>
    public event Action<Exception>? PaintFailed;

    internal void ReportPaintFailure(Exception e) => PaintFailed?.Invoke(e);

    /// <summary>Adds the graphic's draw commands; alpha is the product of its canvas groups.</summary>
    internal abstract void Paint(DrawList list, float alpha, float scaleFactor);

    internal Color FinalColor(float alpha)
    {
        var c = Color * StateTint;
        return c.WithAlpha(c.A * alpha);
    }
}
