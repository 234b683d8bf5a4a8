using System.Numerics;

namespace Brakmoor.Platform.Rendering;

/// <summary>
/// The whole window pixels a clip lets through (columns X0 to X1, rows Y0 to Y1, ends excluded),
/// and the quads that cannot touch one of them: those left out of a batch change nothing on screen.
/// </summary>
public readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    /// <summary>The pixels a clip from window point a to b is widened to (as the scissor is set).</summary>
    public static PixelRect Covering(Vector2 a, Vector2 b)
    {
        int x = (int)MathF.Floor(a.X), y = (int)MathF.Floor(a.Y);
        return new PixelRect(x, y, x + Math.Max(0, (int)MathF.Ceiling(b.X - a.X)), y + Math.Max(0, (int)MathF.Ceiling(b.Y - a.Y)));
    }

    public int Width => X1 - X0;
    public int Height => Y1 - Y0;

    /// <summary>
    /// True when all four corners lie beyond one edge, so no pixel centre inside is covered. A quad
    /// across an edge, turned or not, is kept even where its corners all lie outside.
    /// </summary>
    public bool Misses(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3) =>
        Width <= 0 || Height <= 0
        || (p0.X <= X0 && p1.X <= X0 && p2.X <= X0 && p3.X <= X0)
        || (p0.X >= X1 && p1.X >= X1 && p2.X >= X1 && p3.X >= X1)
        || (p0.Y <= Y0 && p1.Y <= Y0 && p2.Y <= Y0 && p3.Y <= Y0)
        || (p0.Y >= Y1 && p1.Y >= Y1 && p2.Y >= Y1 && p3.Y >= Y1);
}
