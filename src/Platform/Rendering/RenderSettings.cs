namespace Brakmoor.Platform.Rendering;

/// <summary>The scene's global fog, blended into the ground and world sprites by distance to the camera.</summary>
public static class RenderSettings
{
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    public static FogMode FogMode { get; set; } = FogMode.Exponential;
    public static float FogDensity { get; set; } = 0.01f;
    public static float FogStartDistance { get; set; }
    public static float FogEndDistance { get; set; } = 300f;

    /// <summary>How much of the fog colour covers something this far from the camera (0..1).</summary>
    public static float FogAmount(float distance)
    {
        if (!Fog) return 0f;
        return FogMode switch
        {
            FogMode.Linear => FogEndDistance <= FogStartDistance ? (distance >= FogEndDistance ? 1f : 0f)
                : Mathf.Clamp01((distance - FogStartDistance) / (FogEndDistance - FogStartDistance)),
            FogMode.ExponentialSquared => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
            _ => 1f - MathF.Exp(-FogDensity * distance),
        };
    }

    public static void Reset()
    {
        Fog = false;
        FogColor = new(0.5f, 0.5f, 0.5f);
        FogMode = FogMode.Exponential;
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
    }
}
