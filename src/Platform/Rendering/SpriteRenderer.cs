using System.Numerics;
using Brakmoor.Platform.Animation;

namespace Brakmoor.Platform.Rendering;

/// <summary>
/// Draws a sprite as a quad in its transform's plane, seen through the camera, so that a sprite on
/// the turning ground leans and shrinks with distance.
/// </summary>
public sealed class SpriteRenderer : Renderer, IColorTarget
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Colour of the hit flash; <see cref="FlashAmount"/> 0..1 says how much of it covers the sprite.</summary>
    public Color FlashColor { get; set; } = Color.White;
    public float FlashAmount { get; set; }

    /// <summary>Sets the sprite by name from the library; an unknown name logs and clears it.</summary>
    public void SetSprite(string name) => Sprite = SpriteLibrary.Get(name);

    internal override void Draw(DrawList list, in CameraView view)
    {
        var sprite = Sprite;
        if (sprite is null || sprite.WaitsForChapter || Color.A <= 0f) return;
        var size = sprite.WorldSize;
        float x0 = -sprite.Pivot.X * size.X, x1 = x0 + size.X;
        float y0 = -sprite.Pivot.Y * size.Y, y1 = y0 + size.Y;
        if (FlipX) (x0, x1) = (-x0, -x1);
        if (FlipY) (y0, y1) = (-y0, -y1);
        var m = Transform.LocalToWorldMatrix;
        var tl = view.Project(Vector3.Transform(new Vector3(x0, y1, 0f), m));
        var bl = view.Project(Vector3.Transform(new Vector3(x0, y0, 0f), m));
        var br = view.Project(Vector3.Transform(new Vector3(x1, y0, 0f), m));
        var tr = view.Project(Vector3.Transform(new Vector3(x1, y1, 0f), m));
        // Anything reaching behind the near plane is not drawn rather than drawn inside out.
        if (tl.Z < view.Near || bl.Z < view.Near || br.Z < view.Near || tr.Z < view.Near) return;
        if (tl.Z > view.Far && br.Z > view.Far) return;
        var fog = FogAt(view, Transform.Position);
        var flash = FlashAmount > 0f ? FlashColor.WithAlpha(Mathf.Clamp01(FlashAmount) * FlashColor.A) : Color.Clear;
        // A sprite leaning towards or away from the camera is drawn in bands, so that its picture
        // keeps the perspective a single flat-mapped quad would bend at its diagonal.
        float zMin = MathF.Min(MathF.Min(tl.Z, bl.Z), MathF.Min(br.Z, tr.Z));
        float zMax = MathF.Max(MathF.Max(tl.Z, bl.Z), MathF.Max(br.Z, tr.Z));
        int bands = view.Orthographic || zMax - zMin < 0.04f * zMin ? 1 : 4;
        var lower0 = bl; var lower1 = br;
        for (int i = 1; i <= bands; i++)
        {
            float f = i / (float)bands;
            float y = y0 + (y1 - y0) * f;
            var upper0 = i == bands ? tl : view.Project(Vector3.Transform(new Vector3(x0, y, 0f), m));
            var upper1 = i == bands ? tr : view.Project(Vector3.Transform(new Vector3(x1, y, 0f), m));
            ref var c = ref list.Add();
            c.Kind = DrawCommandKind.Quad;
            c.Sprite = sprite;
            c.P0 = Flat(upper0); c.P1 = Flat(lower0); c.P2 = Flat(lower1); c.P3 = Flat(upper1);
            float vTop = 1f - f, vBottom = 1f - (i - 1) / (float)bands;
            c.T0 = new Vector2(0f, vTop); c.T1 = new Vector2(0f, vBottom); c.T2 = new Vector2(1f, vBottom); c.T3 = new Vector2(1f, vTop);
            c.Color = Color;
            c.Fog = fog;
            c.Flash = flash;
            lower0 = upper0;
            lower1 = upper1;
        }
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
