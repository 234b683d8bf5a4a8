using System.Numerics;

namespace Brakmoor.Platform.Rendering;

/// <summary>A camera's pose and projection frozen for one frame.</summary>
public readonly struct CameraView
{
    public readonly Vector3 Position;
    public readonly Vector3 Right;
    public readonly Vector3 Up;
    public readonly Vector3 Forward;
    public readonly float Focal;
    public readonly bool Orthographic;
    public readonly float Near;
    public readonly float Far;
    public readonly Vector2 Center;
    public readonly TransparencySortMode SortMode;
    public readonly Vector3 SortAxis;
    /// <summary>Sinking of the picture per square unit of sideways distance (see <see cref="Camera.HorizonBend"/>).</summary>
    public readonly float Bend;

    public CameraView(Camera camera)
    {
        var t = camera.Transform;
        Position = t.Position;
        var rot = t.Rotation;
        Right = Vector3.Transform(Vector3.UnitX, rot);
        Up = Vector3.Transform(Vector3.UnitY, rot);
        Forward = Vector3.Transform(Vector3.UnitZ, rot);
        var size = Camera.ViewportSize;
        Center = size / 2f;
        Orthographic = camera.Orthographic;
        Focal = Orthographic
            ? size.Y / 2f / MathF.Max(0.001f, camera.OrthographicSize)
            : size.Y / 2f / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        Near = camera.NearClipPlane;
        Far = camera.FarClipPlane;
        SortMode = camera.TransparencySortMode;
        SortAxis = camera.TransparencySortAxis;
        Bend = camera.HorizonBend;
    }

    private CameraView(in CameraView other, float bend)
    {
        this = other;
        Bend = bend;
    }

    /// <summary>The same view with the picture left unbent, for the backdrop far behind the world.</summary>
    public CameraView WithoutBend() => new(in this, 0f);

    /// <summary>Screen pixels from the top left; z is the view depth.</summary>
    public Vector3 Project(Vector3 world)
    {
        var d = world - Position;
        float z = Vector3.Dot(d, Forward);
        float k = Orthographic ? Focal : Focal / MathF.Max(z, 1e-4f);
        float x = Vector3.Dot(d, Right);
        return new Vector3(Center.X + x * k, Center.Y - (Vector3.Dot(d, Up) - Bend * x * x) * k, z);
    }

    /// <summary>The world point under a screen point (pixels from the top left) at a view depth.</summary>
    public Vector3 Unproject(Vector3 screen)
    {
        float k = PixelsPerUnitAt(screen.Z);
        float x = (screen.X - Center.X) / k, y = (Center.Y - screen.Y) / k + Bend * x * x;
        return Position + Right * x + Up * y + Forward * screen.Z;
    }

    public float PixelsPerUnitAt(float depth) => Orthographic ? Focal : Focal / MathF.Max(depth, 1e-4f);

    /// <summary>Distance used to draw far things first.</summary>
    public float SortDistance(Vector3 world)
    {
        var d = world - Position;
        return SortMode switch
        {
            TransparencySortMode.CustomAxis => Vector3.Dot(world, SortAxis),
            TransparencySortMode.Orthographic => Vector3.Dot(d, Forward),
            TransparencySortMode.Perspective => d.Length(),
            _ => Orthographic ? Vector3.Dot(d, Forward) : d.Length(),
        };
    }
}
