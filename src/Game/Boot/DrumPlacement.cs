using System.Numerics;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Boot;

/// <summary>
/// Puts an object on the drum at an angle around its axis and a height along it, standing on the
/// surface: its up is the drum's outward radius and its right runs along the road.
/// </summary>
public static class DrumPlacement
{
    public static void Place(Transform obj, Transform drum, float radius, float angleDegrees, float height)
    {
        float a = angleDegrees * MathF.PI / 180f;
        obj.SetParent(drum, false);
        obj.LocalPosition = new Vector3(radius * MathF.Cos(a), height, radius * MathF.Sin(a));
        var up = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        var right = new Vector3(0f, -1f, 0f);
        var forward = Vector3.Cross(right, up);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        obj.LocalRotation = Quaternion.CreateFromRotationMatrix(basis);
    }
}
