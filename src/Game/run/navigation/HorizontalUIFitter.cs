using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Run;

/// <summary>Fits a horizontal UI element to the canvas width less a margin on each side, up to a largest width; again whenever the screen width changes.</summary>
public sealed class HorizontalUIFitter : Component
{
    public float horizontalMargin = 40f;
    public float maxWidth = 900f;
    public RectTransform? rectTransform;
    public Canvas? canvas;
    public float lastScreenWidth;

    protected override void Awake()
    {
        rectTransform = Transform as RectTransform;
        canvas = rectTransform?.Canvas;
    }

    protected override void Start() => AdjustWidth();

    protected override void Update()
    {
        if (Screen.Width != lastScreenWidth) AdjustWidth();
    }

    public void AdjustWidth()
    {
        if (rectTransform is null || canvas == null) return;
        lastScreenWidth = Screen.Width;
        float canvasWidth = canvas.RectTransform.Size.X;
        rectTransform.SetSizeWithCurrentAnchors(0, MathF.Min(canvasWidth - 2f * horizontalMargin, maxWidth));
    }
}
