using System.Numerics;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Run;

/// <summary>
/// Keeps a node upright late in every frame, after everything else has moved it: its whole rotation
/// back to none, or only its tilt out of the picture's plane (keeping its spin in it). The rule is
/// chosen once, when the component wakes.
/// </summary>
public sealed class Lock2DRotation : Component
{
    public static readonly Quaternion identity = Quaternion.Identity;
    public const float threshold = 0.999999f;

    public bool worldSpace = true;
    public bool keepUpright = true;
    public Transform? cachedTransform;

    private Action? updateAction;

    protected override void Awake()
    {
        cachedTransform = Transform;
        updateAction = (worldSpace, keepUpright) switch
        {
            (true, true) => LockWorld,
            (false, true) => LockLocal,
            (true, false) => FlattenWorld,
            _ => FlattenLocal,
        };
    }

    protected override void LateUpdate() => updateAction?.Invoke();

    private void LockWorld()
    {
        if (Quaternion.Dot(cachedTransform!.Rotation, identity) <= threshold) cachedTransform.Rotation = identity;
    }

    private void LockLocal()
    {
        if (Quaternion.Dot(cachedTransform!.LocalRotation, identity) <= threshold) cachedTransform.LocalRotation = identity;
    }

    private void FlattenWorld()
    {
        var e = cachedTransform!.EulerAngles;
        if (Tilted(e)) cachedTransform.EulerAngles = new Vector3(0f, 0f, e.Z);
    }

    private void FlattenLocal()
    {
        var e = cachedTransform!.LocalEulerAngles;
        if (Tilted(e)) cachedTransform.LocalEulerAngles = new Vector3(0f, 0f, e.Z);
    }

    private static bool Tilted(Vector3 euler) => MathF.Abs(euler.X) > 0.01f || MathF.Abs(euler.Y) > 0.01f;
}
