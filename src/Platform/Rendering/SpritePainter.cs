using System.Numerics;

namespace Brakmoor.Platform.Rendering;

/// <summary>
/// Paints a recipe into pixels: each shape is a signed distance field sampled at pixel centres,
/// which gives smooth edges and inner outlines without any image files.
/// </summary>
public static class SpritePainter
{
    /// <summary>The rows of each band a large picture is painted in, side by side (see <see cref="Paint"/>).</summary>
    public const int BandRows = 32;

    // Below this many pixels a picture is painted in one go: the bands' start costs more than they save.
    private const int BandedFrom = 128 * 1024;

    /// <summary>
    /// Paints the recipe at <paramref name="scale"/> of its size (at most 1, at least a pixel a side).
    /// Each side is rounded up to whole pixels and the shapes scaled to match, so the picture still
    /// spans the recipe exactly and its edges are as smooth as at full size. A large picture without
    /// text is painted in bands of <paramref name="bandRows"/> rows on several cores: each pixel is
    /// painted from its own row alone, so the bands make the same pixels as one pass does. The largest
    /// pictures (a whole village ground) otherwise keep one core busy long after the rest are painted.
    /// </summary>
    public static PaintedImage Paint(SpriteRecipe recipe, IGlyphRasterizer? glyphs = null, float scale = 1f, int bandRows = BandRows)
    {
        int w = Math.Max(1, recipe.Width), h = Math.Max(1, recipe.Height);
        PaintedImage image;
        IReadOnlyList<ShapeRecipe> shapes;
        if (!(scale > 0f) || scale >= 1f)
        {
            image = new PaintedImage(w, h);
            shapes = recipe.Shapes;
        }
        else
        {
            image = new PaintedImage(Math.Max(1, (int)MathF.Ceiling(w * scale - 0.001f)), Math.Max(1, (int)MathF.Ceiling(h * scale - 0.001f)));
            var k = new Vector2(image.Width / (float)w, image.Height / (float)h);
            var scaled = new ShapeRecipe[recipe.Shapes.Count];
            for (int i = 0; i < scaled.Length; i++) scaled[i] = recipe.Shapes[i].ScaledBy(k);
            shapes = scaled;
        }
        int bands = bandRows <= 0 || (long)image.Width * image.Height < BandedFrom || BakedSprite.NeedsGlyphs(recipe) ? 1 : (int)(((long)image.Height + bandRows - 1) / bandRows);
        if (bands <= 1)
        {
            foreach (var shape in shapes) Paint(image, shape, glyphs, 0, image.Height);
            return image;
        }
        Parallel.For(0, bands, band =>
        {
            int from = band * bandRows, to = Math.Min(image.Height, from + bandRows);
            foreach (var shape in shapes) Paint(image, shape, glyphs, from, to);
        });
        return image;
    }

    // The shape's pixels in the rows from <paramref name="from"/> up to <paramref name="to"/>; text is only ever painted whole.
    private static void Paint(PaintedImage image, ShapeRecipe shape, IGlyphRasterizer? glyphs, int from, int to)
    {
        if (shape.Type == "text") PaintText(image, shape, glyphs);
        else PaintShape(image, shape, from, to);
    }

    private enum Kind { Rect, RoundRect, Circle, Ellipse, Polygon }

    private static Kind KindOf(string type) => type switch
    {
        "roundRect" => Kind.RoundRect,
        "circle" => Kind.Circle,
        "ellipse" => Kind.Ellipse,
        "polygon" => Kind.Polygon,
        _ => Kind.Rect,
    };

    private static void PaintShape(PaintedImage image, ShapeRecipe s, int rowFrom, int rowTo)
    {
        var kind = KindOf(s.Type);
        bool hasFill = s.Fill is not null;
        bool hasOutline = s.Outline is not null && s.OutlineWidth > 0f;
        if (!hasFill && !hasOutline) return;
        var fill = hasFill ? Color.FromHex(s.Fill!) : Color.Clear;
        var fill2 = s.GradientTo is not null ? Color.FromHex(s.GradientTo) : fill;
        var outline = hasOutline ? Color.FromHex(s.Outline!) : Color.Clear;
        Bounds(s, out float x0, out float y0, out float x1, out float y1);
        int px0 = Math.Max(0, (int)MathF.Floor(x0) - 1), py0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        int px1 = Math.Min(image.Width - 1, (int)MathF.Ceiling(x1) + 1), py1 = Math.Min(image.Height - 1, (int)MathF.Ceiling(y1) + 1);
        py0 = Math.Max(py0, rowFrom);
        py1 = Math.Min(py1, rowTo - 1);
        if (py0 > py1) return;
        float rad = s.GradientAngle * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float g0 = GradientProjection(x0, y0, x1, y1, dir, min: true), g1 = GradientProjection(x0, y0, x1, y1, dir, min: false);
        bool gradient = s.GradientTo is not null && g1 > g0;
        // Deeper inside than this, a pixel is wholly covered and clear of the outline: an opaque
        // plain fill is then just its colour, and a polygon needs only its inside test.
        float deep = (hasOutline ? s.OutlineWidth : 0f) + 1f;
        bool solid = hasFill && !gradient && fill.A >= 1f;
        byte fr = ToByte(fill.R), fg = ToByte(fill.G), fb = ToByte(fill.B);
        var polygon = kind == Kind.Polygon ? new PolygonRows(s.Points) : null;
        var px = image.Pixels;
        for (int y = py0; y <= py1; y++)
        {
            float rowY = y + 0.5f;
            polygon?.BeginRow(rowY, deep);
            for (int x = px0; x <= px1; x++)
            {
                var p = new Vector2(x + 0.5f, rowY);
                float d = polygon is not null ? polygon.Distance(p, deep) : Distance(kind, s, p);
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                if (solid && d <= -deep)
                {
                    int i = (y * image.Width + x) * 4;
                    px[i] = fr; px[i + 1] = fg; px[i + 2] = fb; px[i + 3] = 255;
                    continue;
                }
                if (hasFill)
                {
                    var c = fill;
                    if (gradient) c = Color.Lerp(fill, fill2, (Vector2.Dot(p, dir) - g0) / (g1 - g0));
                    Blend(image, x, y, c, cover);
                }
                if (hasOutline)
                {
                    float band = cover * Math.Clamp(d + s.OutlineWidth + 0.5f, 0f, 1f);
                    if (band > 0f) Blend(image, x, y, outline, band);
                }
            }
        }
    }

    private static float GradientProjection(float x0, float y0, float x1, float y1, Vector2 dir, bool min)
    {
        float a = Vector2.Dot(new Vector2(x0, y0), dir), b = Vector2.Dot(new Vector2(x1, y0), dir);
        float c = Vector2.Dot(new Vector2(x0, y1), dir), d = Vector2.Dot(new Vector2(x1, y1), dir);
        return min ? MathF.Min(MathF.Min(a, b), MathF.Min(c, d)) : MathF.Max(MathF.Max(a, b), MathF.Max(c, d));
    }

    private static void Bounds(ShapeRecipe s, out float x0, out float y0, out float x1, out float y1)
    {
        switch (s.Type)
        {
            case "circle":
                x0 = s.Cx - s.R; y0 = s.Cy - s.R; x1 = s.Cx + s.R; y1 = s.Cy + s.R;
                return;
            case "ellipse":
                x0 = s.Cx - s.Rx; y0 = s.Cy - s.Ry; x1 = s.Cx + s.Rx; y1 = s.Cy + s.Ry;
                return;
            case "polygon":
                x0 = y0 = float.MaxValue; x1 = y1 = float.MinValue;
                for (int i = 0; i + 1 < s.Points.Length; i += 2)
                {
                    x0 = MathF.Min(x0, s.Points[i]); x1 = MathF.Max(x1, s.Points[i]);
                    y0 = MathF.Min(y0, s.Points[i + 1]); y1 = MathF.Max(y1, s.Points[i + 1]);
                }
                return;
            default:
                x0 = s.X; y0 = s.Y; x1 = s.X + s.W; y1 = s.Y + s.H;
                return;
        }
    }

    /// <summary>Signed distance in pixels: negative inside.</summary>
    private static float Distance(Kind kind, ShapeRecipe s, Vector2 p)
    {
        switch (kind)
        {
            case Kind.Circle:
                return Vector2.Distance(p, new Vector2(s.Cx, s.Cy)) - s.R;
            case Kind.Ellipse:
            {
                // Scaled circle distance: exact enough for the soft edge of a small sprite.
                float rx = MathF.Max(s.Rx, 0.01f), ry = MathF.Max(s.Ry, 0.01f);
                var q = new Vector2((p.X - s.Cx) / rx, (p.Y - s.Cy) / ry);
                float k = q.Length();
                return (k - 1f) * MathF.Min(rx, ry);
            }
            default:
            {
                float r = kind == Kind.RoundRect ? Math.Clamp(s.Radius, 0f, MathF.Min(s.W, s.H) / 2f) : 0f;
                var half = new Vector2(s.W / 2f, s.H / 2f);
                var c = new Vector2(s.X, s.Y) + half;
                var q = Vector2.Abs(p - c) - half + new Vector2(r, r);
                return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
            }
        }
    }

    private static void PaintText(PaintedImage image, ShapeRecipe s, IGlyphRasterizer? glyphs)
    {
        if (glyphs is null || string.IsNullOrEmpty(s.Text) || s.Fill is null) return;
        var mask = glyphs.Rasterize(s.Text, s.Size, out int w, out int h);
        if (mask is null) return;
        var colour = Color.FromHex(s.Fill);
        // X and Y give the centre of the text, so labels sit where the recipe says whatever the font.
        int ox = (int)MathF.Round(s.X - w / 2f), oy = (int)MathF.Round(s.Y - h / 2f);
        for (int y = 0; y < h; y++)
        {
            int iy = oy + y;
            if (iy < 0 || iy >= image.Height) continue;
            for (int x = 0; x < w; x++)
            {
                int ix = ox + x;
                if (ix < 0 || ix >= image.Width) continue;
                byte a = mask[y * w + x];
                if (a > 0) Blend(image, ix, iy, colour, a / 255f);
            }
        }
    }

    private static void Blend(PaintedImage image, int x, int y, Color c, float cover)
    {
        int i = (y * image.Width + x) * 4;
        var px = image.Pixels;
        float sa = c.A * cover;
        float da = px[i + 3] / 255f;
        float oa = sa + da * (1f - sa);
        if (oa <= 0f) return;
        float keep = 1f - sa;
        px[i] = ToByte((c.R * sa + px[i] / 255f * da * keep) / oa);
        px[i + 1] = ToByte((c.G * sa + px[i + 1] / 255f * da * keep) / oa);
        px[i + 2] = ToByte((c.B * sa + px[i + 2] / 255f * da * keep) / oa);
        px[i + 3] = ToByte(oa);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
