namespace Brakmoor.Platform.Rendering;

/// <summary>
/// How finely a sprite is painted, in painted pixels per pixel of its recipe: fine enough for the
/// largest size it is drawn at in the window, never finer than its recipe. The window draws the
/// canvas scaled, so at half scale a sprite never drawn enlarged needs only a quarter of its pixels.
/// </summary>
public static class PaintScale
{
    /// <summary>
    /// For a window that draws the canvas at <paramref name="canvasScale"/> (window pixels per canvas
    /// pixel): that times the largest share of its size the sprite is drawn at, at most 1.
    /// </summary>
    public static float Of(SpriteRecipe recipe, float canvasScale)
    {
        if (!(canvasScale > 0f)) return 1f;
        return Math.Min(1f, canvasScale * (recipe.DrawScale ?? 1f));
    }

    /// <summary>
    /// The canvas scale of the largest window a screen holds (full screen, letterboxed): no size the
    /// player gives a window on that screen draws the canvas larger, so sprites painted for it stay sharp.
    /// </summary>
    public static float ForScreen(int screenWidth, int screenHeight, int canvasWidth, int canvasHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || canvasWidth <= 0 || canvasHeight <= 0) return 1f;
        return MathF.Min(screenWidth / (float)canvasWidth, screenHeight / (float)canvasHeight);
    }
}
