using System.Numerics;

namespace Brakmoor.Platform.UI;

/// <summary>A rectangle's own units to screen pixels (y down), worked out once per drawing.</summary>
internal readonly struct CanvasMapping(Matrix3x2 localToCanvas, float scaleFactor, float screenHeight)
{
    public Vector2 Map(float x, float y)
    {
        var c = Vector2.Transform(new Vector2(x, y), localToCanvas);
        return new Vector2(c.X * scaleFactor, screenHeight - c.Y * scaleFactor);
    }

    public Vector2 Map(Vector2 local) => Map(local.X, local.Y);

    /// <summary>Screen pixels per local unit along the rectangle's own up.</summary>
    public float VerticalScale => new Vector2(localToCanvas.M21, localToCanvas.M22).Length() * scaleFactor;

    /// <summary>Its turn on screen in degrees, clockwise as the screen's y grows down.</summary>
    public float ScreenRotation => -MathF.Atan2(localToCanvas.M12, localToCanvas.M11) * 180f / MathF.PI;

    /// <summary>A local rectangle (y up) with texture coordinates (v from the top) as a screen quad.</summary>
    public void AddRect(Rendering.DrawList list, float x0, float y0, float x1, float y1, Color color, Rendering.Sprite? sprite,
        float u0 = 0f, float v0 = 0f, float u1 = 1f, float v1 = 1f)
    {
        ref var c = ref list.Add();
        c.Kind = Rendering.DrawCommandKind.Quad;
        c.Sprite = sprite;
        c.Color = color;
        c.P0 = Map(x0, y1); c.P1 = Map(x0, y0); c.P2 = Map(x1, y0); c.P3 = Map(x1, y1);
        c.T0 = new Vector2(u0, v0); c.T1 = new Vector2(u0, v1); c.T2 = new Vector2(u1, v1); c.T3 = new Vector2(u1, v0);
    }
}
