using System.Numerics;

namespace Brakmoor.Platform.Objects;

/// <summary>Euler angles in degrees, applied Z, then X, then Y.</summary>
public static class Euler
{
    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    /// <summary>Angles in [0, 360) that rebuild the rotation.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // Column-vector rotation matrix entries needed for the Y·X·Z decomposition.
        float m00 = 1f - 2f * (y * y + z * z);
        float m02 = 2f * (x * z + w * y);
        float m10 = 2f * (x * y + w * z);
        float m11 = 1f - 2f * (x * x + z * z);
        float m12 = 2f * (y * z - w * x);
        float m20 = 2f * (x * z - w * y);
        float m22 = 1f - 2f * (x * x + y * y);

        float sx = Math.Clamp(-m12, -1f, 1f);
        float ax = MathF.Asin(sx);
        float ay, az;
        if (MathF.Abs(sx) < 0.99999f)
        {
            ay = MathF.Atan2(m02, m22);
            az = MathF.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: fold the whole turn into Y.
            ay = MathF.Atan2(-m20, m00);
            az = 0f;
        }
        return new Vector3(
            Mathf.WrapAngle(ax * Mathf.Rad2Deg),
            Mathf.WrapAngle(ay * Mathf.Rad2Deg),
            Mathf.WrapAngle(az * Mathf.Rad2Deg));
    }
}
