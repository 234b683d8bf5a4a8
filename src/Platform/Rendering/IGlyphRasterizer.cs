namespace Brakmoor.Platform.Rendering;

/// <summary>Draws text into an alpha mask for painted sprites; only the window backend has fonts.</summary>
public interface IGlyphRasterizer
{
    /// <summary>Coverage 0..255 per pixel, rows from the top, or null when the text cannot be drawn.</summary>
    byte[]? Rasterize(string text, float size, out int width, out int height);
}
