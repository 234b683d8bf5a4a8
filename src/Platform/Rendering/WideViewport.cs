namespace Brakmoor.Platform.Rendering;

/// <summary>
/// A viewport that reaches one window's width and height beyond each edge of the window, and the
/// clip-space point of a window pixel under it. A driver cuts each triangle that leaves its viewport
/// into new ones, and a software driver sends the whole run of quads around such a triangle down its
/// slow path; the scenery and the figures often reach past the window, and the window's own edges
/// still bound what is drawn. Window points run from the top left, as the canvas's do; the viewport's
/// rows, as GL counts them, from the bottom.
/// </summary>
public readonly struct WideViewport
{
    private readonly float toClipX, toClipY;
    private readonly int margin;
    private readonly float left, bottom;

    /// <param name="widen">False: the viewport is the window itself (where the platform sizes it for the screen's density).</param>
    public WideViewport(int windowWidth, int windowHeight, bool widen = true)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        margin = widen ? 1 : 0;
        toClipX = 2f / Width;
        toClipY = 2f / Height;
        left = X;
        bottom = Y;
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }

    /// <summary>The viewport's left column and bottom row in window pixels (one window before the window's own).</summary>
    public int X => -margin * WindowWidth;
    public int Y => -margin * WindowHeight;
    public int Width => (1 + 2 * margin) * WindowWidth;
    public int Height => (1 + 2 * margin) * WindowHeight;

    public float ClipX(float windowX) => (windowX - left) * toClipX - 1f;

    public float ClipY(float windowY) => 1f - (windowY - bottom) * toClipY;
}
