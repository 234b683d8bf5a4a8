using System.Numerics;

namespace Brakmoor.Platform.Rendering;

/// <summary>
/// The rim of a picture quad (a figure's part under its <see cref="OutlineRenderer"/>): the quad's
/// shape in one colour, shifted by the rim's width in eight directions. Drawn as the eight copies it
/// is, or as one quad grown by the width whose every pixel finds where each copy would read the
/// picture there (a window's shader): the same pixels, one quad instead of eight. A quad is drawn
/// as two triangles, each mapping the picture on its own (a leaning part is no parallelogram), so
/// each copy is found in the triangle that holds the pixel.
/// </summary>
public struct PictureRim
{
    /// <summary>The eight directions the copies are shifted in, on screen.</summary>
    public static readonly Vector2[] Directions =
    [
        new(-1f, 0f), new(1f, 0f), new(0f, -1f), new(0f, 1f),
        new(-0.7071f, -0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, 0.7071f),
    ];

    /// <summary>The grown quad's corners, as in <see cref="DrawCommand"/>.</summary>
    public Vector2 P0, P1, P2, P3;

    /// <summary>
    /// For the quad's first triangle (top left, bottom left, bottom right) and its second (top left,
    /// bottom right, top right): the share across (X) and down (Y) the picture at a point (x, y, 1).
    /// </summary>
    public Vector3 AcrossFirst, DownFirst, AcrossSecond, DownSecond;

    /// <summary>How far copy <paramref name="i"/> of a rim command's quad is shifted.</summary>
    public static Vector2 CopyOffset(in DrawCommand rim, int i) => Directions[i] * rim.Outline;

    /// <summary>
    /// The one-quad form of the rim, <paramref name="width"/> wide, of a quad of a rectangle of its
    /// picture (corners as in <see cref="DrawCommand"/>). False for a radial fill's wedge, a quad
    /// that is not convex, or one too thin to map: those draw as copies.
    /// </summary>
    public static bool TryMake(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float width, out PictureRim rim)
    {
        rim = default;
        if (width <= 0f) return false;
        // Convex, its corners turning one way: the grown edges then hold every copy.
        float c0 = Cross(p1 - p0, p2 - p1), c1 = Cross(p2 - p1, p3 - p2), c2 = Cross(p3 - p2, p0 - p3), c3 = Cross(p0 - p3, p1 - p0);
        float size = MathF.Max((p2 - p0).LengthSquared(), (p3 - p1).LengthSquared());
        float least = 1e-4f * size;
        bool turnsLeft = c0 > least && c1 > least && c2 > least && c3 > least;
        bool turnsRight = c0 < -least && c1 < -least && c2 < -least && c3 < -least;
        if (!turnsLeft && !turnsRight) return false;
        if (!Map(p0, p1 - p0, p2 - p0, out var a1, out var d1) || !Map(p0, p2 - p0, p3 - p0, out var a2, out var d2)) return false;
        // First triangle: p - p0 = s (p1 - p0) + t (p2 - p0) lies at (t, s + t) of the picture; second: s (p2 - p0) + t (p3 - p0) at (s + t, s).
        rim.AcrossFirst = d1;
        rim.DownFirst = a1 + d1;
        rim.AcrossSecond = a2 + d2;
        rim.DownSecond = a2;
        float side = turnsLeft ? 1f : -1f;
        rim.P0 = Grown(p3, p0, p1, width, side);
        rim.P1 = Grown(p0, p1, p2, width, side);
        rim.P2 = Grown(p1, p2, p3, width, side);
        rim.P3 = Grown(p2, p3, p0, width, side);
        return true;
    }

    /// <summary>
    /// Where in the picture (shares across and down, 0 to 1) the copy shifted by <paramref name="shift"/>
    /// shows at <paramref name="point"/>; false where that copy does not reach the point.
    /// </summary>
    public readonly bool CopyReads(Vector2 point, Vector2 shift, out Vector2 share)
    {
        var h = new Vector3(point - shift, 1f);
        share = new Vector2(Vector3.Dot(AcrossFirst, h), Vector3.Dot(DownFirst, h));
        if (share.X >= 0f && share.Y <= 1f && share.X <= share.Y) return true;
        share = new Vector2(Vector3.Dot(AcrossSecond, h), Vector3.Dot(DownSecond, h));
        return share.Y >= 0f && share.X <= 1f && share.Y <= share.X;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>The shares s and t of <paramref name="u"/> and <paramref name="v"/> at a point p = origin + s u + t v, as rows over (x, y, 1).</summary>
    private static bool Map(Vector2 origin, Vector2 u, Vector2 v, out Vector3 s, out Vector3 t)
    {
        float det = Cross(u, v);
        s = t = default;
        if (MathF.Abs(det) < 1e-9f) return false;
        // s = cross(p - origin, v) / det, t = cross(u, p - origin) / det.
        s = new Vector3(v.Y, -v.X, origin.Y * v.X - origin.X * v.Y) / det;
        t = new Vector3(-u.Y, u.X, origin.X * u.Y - origin.Y * u.X) / det;
        return true;
    }

    /// <summary>The corner <paramref name="at"/> with its two edges moved out by the width: where the moved edges meet.</summary>
    private static Vector2 Grown(Vector2 before, Vector2 at, Vector2 after, float width, float side)
    {
        var e0 = Vector2.Normalize(at - before);
        var e1 = Vector2.Normalize(after - at);
        // Outward normals of a corner list turning left (positive cross products) are the edges turned right.
        var n0 = new Vector2(e0.Y, -e0.X) * side;
        var n1 = new Vector2(e1.Y, -e1.X) * side;
        var n = n0 + n1;
        float d = Vector2.Dot(n, n0);
        return at + n * (width / d);
    }
}
