using System.Numerics;

namespace Brakmoor.Platform.Rendering;

/// <summary>
/// A quad of a sprite as drawn from its atlas page: cut to the part of the picture the page holds
/// (the rest is clear, so nothing that shows is lost), with its picture coordinates turned into the
/// page's. Corners go as in <see cref="DrawCommand"/>.
/// </summary>
public struct AtlasQuad
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 T0, T1, T2, T3;

    /// <summary>False when the quad covers only clear margin and draws nothing.</summary>
    public static bool TryMake(in DrawCommand c, Sprite sprite, out AtlasQuad q)
    {
        q = new AtlasQuad { P0 = c.P0, P1 = c.P1, P2 = c.P2, P3 = c.P3, T0 = c.T0, T1 = c.T1, T2 = c.T2, T3 = c.T3 };
        var crop = sprite.AtlasCrop;
        bool rect = c.T0.X == c.T1.X && c.T2.X == c.T3.X && c.T0.Y == c.T3.Y && c.T1.Y == c.T2.Y;
        bool cut = crop.X > 0f || crop.Y > 0f || crop.Z < 1f || crop.W < 1f;
        // A quad that is a rectangle of the picture (all but a radial fill's wedges) is cut to
        // the part held; a wedge reads its coordinates through as they are.
        if (rect && cut)
        {
            float u0 = c.T0.X, u1 = c.T3.X, v0 = c.T0.Y, v1 = c.T1.Y;
            float a0 = Math.Clamp(u0, crop.X, crop.Z), a1 = Math.Clamp(u1, crop.X, crop.Z);
            float b0 = Math.Clamp(v0, crop.Y, crop.W), b1 = Math.Clamp(v1, crop.Y, crop.W);
            if (a0 == a1 || b0 == b1) return false;
            float s0 = Share(a0, u0, u1), s1 = Share(a1, u0, u1), t0 = Share(b0, v0, v1), t1 = Share(b1, v0, v1);
            q.P0 = At(in c, s0, t0); q.P1 = At(in c, s0, t1); q.P2 = At(in c, s1, t1); q.P3 = At(in c, s1, t0);
            q.T0 = new Vector2(a0, b0); q.T1 = new Vector2(a0, b1); q.T2 = new Vector2(a1, b1); q.T3 = new Vector2(a1, b0);
        }
        var uv = sprite.AtlasUV;
        q.T0 = ToPage(q.T0, crop, uv); q.T1 = ToPage(q.T1, crop, uv); q.T2 = ToPage(q.T2, crop, uv); q.T3 = ToPage(q.T3, crop, uv);
        return true;
    }

    private static float Share(float value, float from, float to) => to == from ? 0f : (value - from) / (to - from);

    /// <summary>The point of the quad at a share along its top edge (P0 to P3) and down its side (P0 to P1).</summary>
    private static Vector2 At(in DrawCommand c, float s, float t) =>
        Vector2.Lerp(Vector2.Lerp(c.P0, c.P3, s), Vector2.Lerp(c.P1, c.P2, s), t);

    private static Vector2 ToPage(Vector2 t, Vector4 crop, Vector4 uv) => new(
        uv.X + (t.X - crop.X) / (crop.Z - crop.X) * (uv.Z - uv.X),
        uv.Y + (t.Y - crop.Y) / (crop.W - crop.Y) * (uv.W - uv.Y));
}
