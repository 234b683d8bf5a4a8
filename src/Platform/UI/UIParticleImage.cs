/*
 * Turns each particle of the emitter on the same object into one textured quad in the draw list.
 * Paint looks the emitter up on first need and keeps it, and adds nothing without a sprite or
 * visible colour. Quads share sprite and colour; only place, size and turn differ.
 */
using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Particles;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Platform.UI;

/// <summary>Draws the sprites of the UI particle emitter on its object, each turned and shrunk as it flies.</summary>
public sealed class UIParticleImage : Graphic
{
    private UIParticleEmitter? emitter;

    public UIParticleImage() => RaycastTarget = false;

    internal override void Paint(DrawList list, float alpha, float scaleFactor)
    {
        emitter ??= GetComponent<UIParticleEmitter>();
        if (emitter is null || emitter.Sprite is not Sprite sprite) return;
        var color = FinalColor(alpha);
        if (color.A <= 0f) return;
        float h = Screen.Height;
        foreach (ref readonly var p in emitter.Particles)
        {
            // Half extents after scaling: a size of 20 at scale 0.5 and factor 2 gives 10.
            var half = p.Size * (0.5f * p.Scale * scaleFactor);
            // Particle Y grows upwards but the quad's Y downwards, hence the subtraction from the
            // screen height.
            var centre = new Vector2(p.Position.X * scaleFactor, h - p.Position.Y * scaleFactor);
            float a = p.Rotation * MathF.PI / 180f;
            var right = new Vector2(MathF.Cos(a), MathF.Sin(a)) * half.X;
            var down = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * half.Y;
            ref var c = ref list.Add();
            c.Kind = DrawCommandKind.Quad;
            c.Sprite = sprite;
            c.Color = color;
            c.P0 = centre - right - down; c.P1 = centre - right + down; c.P2 = centre + right + down; c.P3 = centre + right - down;
            c.T0 = new Vector2(0f, 0f); c.T1 = new Vector2(0f, 1f); c.T2 = new Vector2(1f, 1f); c.T3 = new Vector2(1f, 0f);
        }
    }
}
