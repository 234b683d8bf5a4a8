using System.Numerics;

namespace Brakmoor.Platform.Rendering;

/// <summary>
/// A polygon's signed distance, row by row: each row keeps only the edges near it and where the
/// edges cross it, so a pixel far from the rim costs its inside test alone.
/// </summary>
internal sealed class PolygonRows
{
    private readonly Vector2[] a;
    private readonly Vector2[] b;
    private readonly int[] near;
    private readonly float[] crossings;
    private int nearCount;
    private int crossingCount;

    public PolygonRows(float[] points)
    {
        int n = points.Length / 2;
        a = new Vector2[n];
        b = new Vector2[n];
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            a[i] = new Vector2(points[i * 2], points[i * 2 + 1]);
            b[i] = new Vector2(points[j * 2], points[j * 2 + 1]);
        }
        near = new int[n];
        crossings = new float[n];
    }

    /// <summary>Prepares the row at <paramref name="y"/>; edges farther than <paramref name="reach"/> are left out.</summary>
    public void BeginRow(float y, float reach)
    {
        nearCount = crossingCount = 0;
        for (int i = 0; i < a.Length; i++)
        {
            var (p, q) = (a[i], b[i]);
            if (MathF.Min(p.Y, q.Y) <= y + reach && MathF.Max(p.Y, q.Y) >= y - reach) near[nearCount++] = i;
            if ((p.Y > y) != (q.Y > y)) crossings[crossingCount++] = (q.X - p.X) * (y - p.Y) / (q.Y - p.Y) + p.X;
        }
    }

    /// <summary>
    /// Signed distance in pixels, negative inside; exact within <paramref name="reach"/> of the rim
    /// (the one given to the row), else plus or minus the reach.
    /// </summary>
    public float Distance(Vector2 p, float reach)
    {
        bool inside = false;
        for (int i = 0; i < crossingCount; i++)
            if (p.X < crossings[i]) inside = !inside;
        float best = reach * reach;
        bool close = false;
        for (int k = 0; k < nearCount; k++)
        {
            int i = near[k];
            var e = b[i] - a[i];
            float t = Math.Clamp(Vector2.Dot(p - a[i], e) / MathF.Max(e.LengthSquared(), 1e-6f), 0f, 1f);
            float d2 = Vector2.DistanceSquared(p, a[i] + e * t);
            if (d2 < best) { best = d2; close = true; }
        }
        float d = close ? MathF.Sqrt(best) : reach;
        return inside ? -d : d;
    }
}
