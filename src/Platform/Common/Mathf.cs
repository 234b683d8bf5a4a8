/*
 * Wraps MathF and adds stateless helpers that build on one another. Clamp01 bounds Lerp,
 * InverseLerp and SmoothStep, and Repeat underlies PingPong and DeltaAngle. Sin, Cos and Atan2
 * work in radians, the angle helpers at the end in degrees.
 */
namespace Brakmoor.Platform;

/// <summary>Single-precision maths helpers. Rounding to nearest is half to even everywhere.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// The smallest normal float, not the gap between 1 and the next float.
    /// </summary>
    public const float Epsilon = 1.17549435E-38f;

    /// <summary>Nearest integer, halves to the even neighbour (8.5 gives 8, 69.5 gives 70).</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Nearest whole value as a float, halves to even.</summary>
    public static float Round(float value) => MathF.Round(value, MidpointRounding.ToEven);

    public static int FloorToInt(float value) => (int)MathF.Floor(value);
    public static int CeilToInt(float value) => (int)MathF.Ceiling(value);
    public static float Floor(float value) => MathF.Floor(value);
    public static float Ceil(float value) => MathF.Ceiling(value);

    /// <summary>Toward zero.</summary>
    public static int TruncateToInt(float value) => (int)MathF.Truncate(value);

    public static float Abs(float v) => MathF.Abs(v);
    public static int Abs(int v) => Math.Abs(v);
    public static float Min(float a, float b) => a < b ? a : b;
    public static float Max(float a, float b) => a > b ? a : b;
    public static int Min(int a, int b) => a < b ? a : b;
    public static int Max(int a, int b) => a > b ? a : b;
    /// <summary>
    /// Zero counts as positive, so the result is never 0.
    /// </summary>
    public static float Sign(float v) => v >= 0f ? 1f : -1f;
    public static float Sqrt(float v) => MathF.Sqrt(v);
    public static float Pow(float b, float e) => MathF.Pow(b, e);
    public static float Sin(float v) => MathF.Sin(v);
    public static float Cos(float v) => MathF.Cos(v);
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Equal ends give 0 instead of dividing by zero; a may be above b.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) =>
        a == b ? 0f : Clamp01((v - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + Sign(target - current) * maxDelta;

    /// <summary>
    /// The tolerance grows with the larger magnitude: near 1000 it is about 0.001. The Epsilon term
    /// keeps it above zero when both are near 0.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    /// <summary>
    /// Floor makes negatives wrap upward: Repeat(-30, 360) is -30 + 360 = 330. Rounding can push
    /// the result just outside the range, hence the clamp, so length itself can come out.
    /// </summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        // One period is up and back: with length 3, t = 4 stays 4 and gives 3 - |4 - 3| = 2.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>Angle in degrees wrapped to [0, 360).</summary>
    public static float WrapAngle(float degrees)
    {
        float a = degrees % 360f;
        // The remainder keeps the sign of its input: -30 stays -30 here and becomes 330.
        if (a < 0f) a += 360f;
        // A tiny negative plus 360 rounds to 360 itself, which must come out as 0.
        return a >= 360f ? 0f : a;
    }

    /// <summary>Shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        // Past half a turn the other way is shorter: from 10 to 350 gives 340, then -20.
        if (d > 180f) d -= 360f;
        return d;
    }
}
