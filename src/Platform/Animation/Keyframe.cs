namespace Brakmoor.Platform.Animation;

/// <summary>A key of a curve: time in seconds, value and the slopes either side.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
