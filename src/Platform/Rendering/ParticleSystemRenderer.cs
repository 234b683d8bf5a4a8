using System.Numerics;
using Brakmoor.Platform.Particles;

namespace Brakmoor.Platform.Rendering;

/// <summary>
/// Draws the live particles of the particle system on its object in the world: each a square facing
/// the camera, its size in world units, turned by its spin, tinted by its colour, in the system's
/// sprite (an atlas picture) or, without one, plain colour. Every particle system gets one.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem? system;

    internal override void Draw(DrawList list, in CameraView view)
    {
        system ??= GetComponent<ParticleSystem>();
        if (system is null || system.ParticleCount == 0) return;
        var sprite = system.Sprite as Sprite;
        var fog = FogAt(view, Transform.Position);
        foreach (ref readonly var p in system.Particles)
        {
            if (p.Color.A <= 0f || p.Size <= 0f) continue;
            var at = view.Project(system.WorldPosition(in p));
            if (at.Z < view.Near || at.Z > view.Far) continue;
            float half = 0.5f * p.Size * view.PixelsPerUnitAt(at.Z);
            float a = p.Rotation * MathF.PI / 180f;
            var right = new Vector2(MathF.Cos(a), MathF.Sin(a)) * half;
            var down = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * half;
            var centre = new Vector2(at.X, at.Y);
            ref var c = ref list.Add();
            c.Kind = DrawCommandKind.Quad;
            c.Sprite = sprite;
            c.Color = p.Color;
            c.Fog = fog;
            c.P0 = centre - right - down; c.P1 = centre - right + down; c.P2 = centre + right + down; c.P3 = centre + right - down;
            c.T0 = new Vector2(0f, 0f); c.T1 = new Vector2(0f, 1f); c.T2 = new Vector2(1f, 1f); c.T3 = new Vector2(1f, 0f);
        }
    }
}
