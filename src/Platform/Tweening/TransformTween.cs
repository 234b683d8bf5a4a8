using System.Numerics;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Tweening;

/// <summary>
/// A move, turn or scale of a transform that its owner keeps and starts again with new ends, on the same
/// or another transform: the same frames as <see cref="TweenExtensions.TweenLocalMove"/>,
/// <see cref="TweenExtensions.TweenLocalRotate"/> or <see cref="TweenExtensions.TweenScale(Transform, Vector3, float)"/>
/// with the same settings, without making a tween each time. Each start targets the transform, so killing
/// its tweens stops it, and it stops by itself when the transform is destroyed.
/// </summary>
public sealed class TransformTween : Tween
{
    private enum Kind { LocalMove, LocalRotate, Scale }

    private readonly Kind kind;
    private Transform? transform;
    private Vector3 from, to;
    private Quaternion turnFrom, turnTo;

    private TransformTween(Kind kind, float duration) : base(duration) => this.kind = kind;

    public static TransformTween LocalMove(float duration) => new(Kind.LocalMove, duration);

    /// <summary>Turns to local Euler angles the short way round.</summary>
    public static TransformTween LocalRotate(float duration) => new(Kind.LocalRotate, duration);

    public static TransformTween Scale(float duration) => new(Kind.Scale, duration);

    /// <summary>
    /// Starts it from where <paramref name="target"/> stands when its delay is over, toward <paramref name="end"/>
    /// (a position, Euler angles or a scale). A run still under way stops where it is, without its completion.
    /// </summary>
    public TransformTween Restart(Transform target, Vector3 end)
    {
        transform = target;
        if (kind == Kind.LocalRotate) turnTo = Euler.FromEuler(end);
        else to = end;
        SetTarget(target);
        Restart();
        return this;
    }

    protected override void Begin()
    {
        var t = transform!;
        switch (kind)
        {
            case Kind.LocalMove: from = t.LocalPosition; break;
            case Kind.LocalRotate: turnFrom = t.LocalRotation; break;
            default: from = t.LocalScale; break;
        }
    }

    // The same sums as the one-off tweens, so that a kept one lands on the same values frame by frame.
    protected override void Apply(float t, int loop)
    {
        float k = Easing.Evaluate(Ease, t);
        var target = transform!;
        switch (kind)
        {
            case Kind.LocalMove: target.LocalPosition = Vector3.Lerp(from, to, k); break;
            case Kind.LocalRotate: target.LocalRotation = Quaternion.Slerp(turnFrom, turnTo, Mathf.LerpUnclamped(0f, 1f, k)); break;
            default: target.LocalScale = Vector3.Lerp(from, to, k); break;
        }
    }
}
