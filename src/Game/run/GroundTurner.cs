using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Run;

/// <summary>
/// Keeps the ground turning under the standing hero so the world moves from the first frame; the
/// level's own rotator takes over the drum's angle once a level runs.
/// </summary>
public sealed class GroundTurner : Component
{
    /// <summary>Degrees per second of game time.</summary>
    public float Speed { get; set; } = 10f;

    public float Angle { get; private set; }

    /// <summary>Degrees per second the ground turns now.</summary>
    public float CurrentSpeed => Speed;

    public bool IsSpeedAboveThreshold(float threshold) => CurrentSpeed >= threshold;

    protected override void Update()
    {
        Angle -= Speed * Time.DeltaTime;
        if (Angle <= -360f) Angle += 360f;
        Transform.LocalEulerAngles = new System.Numerics.Vector3(Angle, 0f, 90f);
    }
}
