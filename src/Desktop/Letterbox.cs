using System.Numerics;

namespace Brakmoor.Desktop;

/// <summary>Where the reference canvas sits in the window: scaled to fit, centred, bars around it.</summary>
public readonly struct Letterbox
{
    public Letterbox(int windowWidth, int windowHeight, int canvasWidth, int canvasHeight)
    {
        Scale = MathF.Min(windowWidth / (float)canvasWidth, windowHeight / (float)canvasHeight);
        if (Scale <= 0f) Scale = 1f;
        Offset = new Vector2((windowWidth - canvasWidth * Scale) / 2f, (windowHeight - canvasHeight * Scale) / 2f);
        CanvasWidth = canvasWidth;
        CanvasHeight = canvasHeight;
    }

    public float Scale { get; }
    public Vector2 Offset { get; }
    public int CanvasWidth { get; }
    public int CanvasHeight { get; }

    /// <summary>Whether the canvas covers every pixel of a window of this size: no bars around it.</summary>
    public bool Fills(int windowWidth, int windowHeight) =>
        Offset.X <= 0f && Offset.Y <= 0f && CanvasWidth * Scale >= windowWidth && CanvasHeight * Scale >= windowHeight;

    public Vector2 WindowToCanvas(Vector2 window) => (window - Offset) / Scale;

    public Vector2 CanvasToWindow(Vector2 canvas) => canvas * Scale + Offset;
}
