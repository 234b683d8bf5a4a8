/*
 * Holds PictureRim to the result of drawing a picture's quad eight times, shifted by the rim width
 * in different directions. TryMake builds one grown quad, and CopyReads tells whether a shifted
 * copy covers a point and which part of the picture it shows there. The reference is worked out
 * here: CopyDraws maps a copy's two triangles through Barycentric, and Coverage and Blend turn
 * that into pixels. Corners must come in the order top left, bottom left, bottom right, top right,
 * because CopyDraws ties picture corners to array positions.
 */
using System.Numerics;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Tests.Rendering;

public class PictureRimTests
{
    private const float Width = 5f;

    // Corners top left, bottom left, bottom right, top right, in window pixels.
    public static TheoryData<string, Vector2[]> Quads => new()
    {
        { "upright", [new(20f, 15f), new(20f, 55f), new(44f, 55f), new(44f, 15f)] },
        { "turned a third of a right angle", Turned(new Vector2(40f, 40f), 24f, 40f, 30f) },
        { "leaning away (perspective)", [new(21.3f, 14.2f), new(24.1f, 56.7f), new(47.9f, 55.1f), new(45.6f, 13.4f)] },
        { "flipped", [new(44f, 15f), new(44f, 55f), new(20f, 55f), new(20f, 15f)] },
        { "thin", [new(30f, 10f), new(30f, 60f), new(33.5f, 60f), new(33.5f, 10f)] },
    };

    /// <summary>
    /// Turns the corners about the centre, keeping the corner order. At 0 degrees a 24 by 40 quad
    /// centred on (40, 40) would run from (28, 20) to (52, 60).
    /// </summary>
    private static Vector2[] Turned(Vector2 centre, float w, float h, float degrees)
    {
        var turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);
        Vector2 At(float x, float y) => centre + Vector2.Transform(new Vector2(x, y), turn);
        return [At(-w / 2, -h / 2), At(-w / 2, h / 2), At(w / 2, h / 2), At(w / 2, -h / 2)];
    }

    [Theory]
    [MemberData(nameof(Quads))]
    public void Each_copy_is_found_where_its_own_triangles_would_draw_it(string name, Vector2[] q)
    {
        Assert.True(PictureRim.TryMake(q[0], q[1], q[2], q[3], Width, out var rim), name);
        // The fixed seed repeats the same points on every run. The 80 by 80 square they fall in
        // holds all the test quads with their shifted copies.
        var random = new Random(7);
        int reached = 0;
        for (int n = 0; n < 4000; n++)
        {
            var p = new Vector2(random.NextSingle() * 80f, random.NextSingle() * 80f);
            foreach (var d in PictureRim.Directions)
            {
                var shift = d * Width;
                bool drawn = CopyDraws(q, shift, p, out var expected);
                bool found = rim.CopyReads(p, shift, out var share);
                // A point a hair from an edge may fall either side of it.
                if (drawn != found && NearEdge(q, shift, p)) continue;
                // Away from the edges both must agree, on misses as well as hits. The share is
                // compared only for hits, as a miss has none.
                Assert.Equal(drawn, found);
                if (!drawn) continue;
                reached++;
                Assert.InRange(Vector2.Distance(expected, share), 0f, 1e-3f);
                // Nothing a copy draws lies outside the grown quad.
                Assert.True(Inside([rim.P0, rim.P1, rim.P2, rim.P3], p), $"{name}: {p} drawn by a copy outside the grown quad");
            }
        }
        // Guards against a pass in which hardly any point met a copy and the share was barely
        // compared.
        Assert.True(reached > 100, name);
    }

    [Fact]
    public void The_grown_quad_keeps_to_the_width_beyond_each_edge()
    {
        Assert.True(PictureRim.TryMake(new(20f, 15f), new(20f, 55f), new(44f, 55f), new(44f, 15f), Width, out var rim));
        // Both edges at a corner move out by 5, so the corner moves by 5 on each axis, from (20,
        // 15) to (15, 10).
        Assert.Equal(new Vector2(15f, 10f), rim.P0);
        Assert.Equal(new Vector2(15f, 60f), rim.P1);
        Assert.Equal(new Vector2(49f, 60f), rim.P2);
        Assert.Equal(new Vector2(49f, 10f), rim.P3);
    }

    [Fact]
    public void A_quad_that_cannot_map_as_one_draws_as_copies()
    {
        // No width; a corner folded in past the middle; all corners on one point.
        Assert.False(PictureRim.TryMake(new(20f, 15f), new(20f, 55f), new(44f, 55f), new(44f, 15f), 0f, out _));
        // At y 35 the diagonal from top left to bottom right is at x 32, so a corner at x 38 has
        // crossed it and the quad is no longer convex.
        Assert.False(PictureRim.TryMake(new(20f, 15f), new(38f, 35f), new(44f, 55f), new(44f, 15f), Width, out _));
        Assert.False(PictureRim.TryMake(new(20f, 15f), new(20f, 15f), new(20f, 15f), new(20f, 15f), Width, out _));
    }

    [Fact]
    public void The_copies_of_a_rim_command_stand_a_width_away_in_eight_directions()
    {
        var c = new DrawCommand { Kind = DrawCommandKind.Quad, Outline = Width };
        var seen = new HashSet<(float, float)>();
        for (int i = 0; i < PictureRim.Directions.Length; i++)
        {
            var by = PictureRim.CopyOffset(in c, i);
            Assert.Equal(Width, by.Length(), 2);
            // Rounding to hundredths keeps float noise from making two equal offsets look
            // different, so the count at the end proves the directions distinct.
            seen.Add((MathF.Round(by.X, 2), MathF.Round(by.Y, 2)));
        }
        Assert.Equal(PictureRim.Directions.Length, seen.Count);
    }

    /// <summary>
    /// The picture the one quad leaves against the eight translucent copies blended one after
    /// another into 8-bit pixels, as the window drew them: within 3 levels of 255 everywhere (each
    /// copy's blend rounds on its own), and not a pixel outside the grown quad touched.
    /// </summary>
    [Theory]
    [MemberData(nameof(Quads))]
    public void One_rim_quad_leaves_the_picture_the_eight_copies_left(string name, Vector2[] q)
    {
        Assert.True(PictureRim.TryMake(q[0], q[1], q[2], q[3], Width, out var rim), name);
        const float alpha = 0.9f;
        const int size = 80;
        var background = new byte[size * size];
        // 37 shares no factor with 256, so the values run through all 256 levels and the blends
        // meet dark and light backgrounds alike.
        for (int i = 0; i < background.Length; i++) background[i] = (byte)(i * 37 % 256);
        var copies = (byte[])background.Clone();
        var one = (byte[])background.Clone();
        const float rimColour = 240f;
        foreach (var d in PictureRim.Directions)
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    if (!CopyDraws(q, d * Width, p, out var share)) continue;
                    float a = Coverage(share) * alpha;
                    int i = y * size + x;
                    copies[i] = Blend(copies[i], rimColour, a);
                }
        var grown = new[] { rim.P0, rim.P1, rim.P2, rim.P3 };
        int changed = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                int i = y * size + x;
                if (!Inside(grown, p))
                {
                    // Pixels out here are never written in the one-quad picture, so it can match
                    // only if the copies leave them alone too.
                    Assert.Equal(background[i], copies[i]);
                    continue;
                }
                float keep = 1f;
                // Layers of one colour combine by multiplying what each lets through. Two full
                // copies at 0.9 keep 0.1 * 0.1 = 0.01 of the background, the same as one blend at
                // 0.99.
                foreach (var d in PictureRim.Directions)
                    if (rim.CopyReads(p, d * Width, out var share)) keep *= 1f - Coverage(share) * alpha;
                one[i] = Blend(one[i], rimColour, 1f - keep);
                Assert.InRange(Math.Abs(one[i] - copies[i]), 0, 3);
                if (copies[i] != background[i]) changed++;
            }
        Assert.True(changed > 200, name);
    }

    /// <summary>A picture of soft-edged coverage: clear near its border, a hole in its middle.</summary>
    private static float Coverage(Vector2 share)
    {
        // Distance to the nearest border as a share of the picture. Coverage climbs from 0 at the
        // border to 1 at a twelfth of the way in, so a pixel falling just either side of an outer
        // edge adds almost nothing.
        float edge = MathF.Min(MathF.Min(share.X, 1f - share.X), MathF.Min(share.Y, 1f - share.Y));
        float hole = Vector2.Distance(share, new Vector2(0.5f, 0.5f)) < 0.15f ? 0f : 1f;
        return Math.Clamp(edge * 12f, 0f, 1f) * hole;
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest level. Copies round after each blend and
    /// the single quad once, hence the small tolerance.
    /// </summary>
    private static byte Blend(byte dst, float src, float a) => (byte)Math.Clamp((int)(src * a + dst * (1f - a) + 0.5f), 0, 255);

    /// <summary>Whether the copy of the quad shifted by <paramref name="shift"/> covers the point, and where its picture is read there: its two triangles, each mapped on its own.</summary>
    private static bool CopyDraws(Vector2[] q, Vector2 shift, Vector2 p, out Vector2 share)
    {
        // The split runs from top left to bottom right. In the unshifted upright quad, (38, 25)
        // lies in the second triangle with weights 0.25, 0.25 and 0.5, which gives the share
        // (0.75, 0.25).
        var (a, b, c, d) = (q[0] + shift, q[1] + shift, q[2] + shift, q[3] + shift);
        if (Barycentric(a, b, c, p, out var wa, out var wb, out var wc))
        {
            share = wa * new Vector2(0f, 0f) + wb * new Vector2(0f, 1f) + wc * new Vector2(1f, 1f);
            return true;
        }
        if (Barycentric(a, c, d, p, out wa, out wb, out wc))
        {
            share = wa * new Vector2(0f, 0f) + wb * new Vector2(1f, 1f) + wc * new Vector2(1f, 0f);
            return true;
        }
        share = default;
        return false;
    }

    /// <summary>
    /// Weights are ratios of signed areas, so the winding cancels out and flipped quads work.
    /// Points on an edge count as inside. The triangle must have some area, since it is the
    /// divisor.
    /// </summary>
    private static bool Barycentric(Vector2 a, Vector2 b, Vector2 c, Vector2 p, out float wa, out float wb, out float wc)
    {
        float area = Cross(b - a, c - a);
        wb = Cross(p - a, c - a) / area;
        wc = Cross(b - a, p - a) / area;
        wa = 1f - wb - wc;
        return wa >= 0f && wb >= 0f && wc >= 0f;
    }

    /// <summary>
    /// Measures the distance to the whole line through each edge. The diagonal counts too, because
    /// rounding can put a point on it outside both triangles.
    /// </summary>
    private static bool NearEdge(Vector2[] q, Vector2 shift, Vector2 p)
    {
        for (int i = 0; i < 4; i++)
        {
            var a = q[i] + shift;
            var b = q[(i + 1) % 4] + shift;
            if (MathF.Abs(Cross(b - a, p - a)) / (b - a).Length() < 1e-3f) return true;
        }
        // The diagonal both triangles share.
        var s = q[0] + shift;
        var e = q[2] + shift;
        return MathF.Abs(Cross(e - s, p - s)) / (e - s).Length() < 1e-3f;
    }

    /// <summary>
    /// For a convex quad of either winding, a point is outside when it lies left of one edge and
    /// right of another. A point on an edge gives 0 there and still counts as inside.
    /// </summary>
    private static bool Inside(Vector2[] quad, Vector2 p)
    {
        bool left = false, right = false;
        for (int i = 0; i < 4; i++)
        {
            float c = Cross(quad[(i + 1) % 4] - quad[i], p - quad[i]);
            left |= c < 0f;
            right |= c > 0f;
        }
        return !(left && right);
    }

    /// <summary>
    /// Twice the signed area of the triangle the two vectors span; its sign tells on which side of
    /// a the vector b lies.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
