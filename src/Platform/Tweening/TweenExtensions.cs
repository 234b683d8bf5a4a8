/*
 * Builds ready-made tweens for transforms, graphics, canvas groups and sprite renderers by handing
 * Tweens.To a getter and a setter over one property. Tweens.To puts the tween on the running host
 * at once, so callers only chain settings such as delay or ease. The getter is read when the delay
 * is over, so a tween starts from the value the object has then. SetTarget ties it to the object,
 * which is what KillTweens matches.
 */
using System.Numerics;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;

namespace Brakmoor.Platform.Tweening;

/// <summary>The common tweens of scene objects, each targeted at the object so that killing by target stops it.</summary>
public static class TweenExtensions
{
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, to, duration).SetTarget(t);

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetTarget(t);

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetTarget(t);

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Turns to world Euler angles the short way round.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration) =>
        Turn(t, () => t.Rotation, q => t.Rotation = q, euler, duration);

    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration) =>
        Turn(t, () => t.LocalRotation, q => t.LocalRotation = q, euler, duration);

    // Blends from the rotation at the start of the turn, after any delay.
    private static Tween Turn(Transform t, Func<Quaternion> get, Action<Quaternion> set, Vector3 euler, float duration)
    {
        // The end is fixed at the call, while the start is read later by the getter.
        var end = Euler.FromEuler(euler);
        Quaternion start = default;
        // The tweened value is progress from 0 to 1, not the rotation: the getter stores the start
        // as a side effect and returns 0. With a linear ease, halfway gives k = 0.5, half the
        // turn.
        return Tweens.To(() => { start = get(); return 0f; }, k => set(Quaternion.Slerp(start, end, k)), 1f, duration).SetTarget(t);
    }

    public static Tween TweenAnchorPos(this RectTransform t, Vector2 to, float duration) =>
        Tweens.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, to, duration).SetTarget(t);

    /// <summary>
    /// Each step rereads the colour and replaces only alpha, so red, green and blue set elsewhere
    /// meanwhile are kept.
    /// </summary>
    public static Tween TweenFade(this Graphic g, float alpha, float duration) =>
        Tweens.To(() => g.Color.A, a => g.Color = g.Color.WithAlpha(a), alpha, duration).SetTarget(g);

    public static Tween TweenColor(this Graphic g, Color to, float duration) =>
        Tweens.To(() => g.Color, c => g.Color = c, to, duration).SetTarget(g);

    /// <summary>
    /// The group clamps Alpha to 0..1, so an overshooting ease flattens at those limits.
    /// </summary>
    public static Tween TweenFade(this CanvasGroup g, float alpha, float duration) =>
        Tweens.To(() => g.Alpha, a => g.Alpha = a, alpha, duration).SetTarget(g);

    public static Tween TweenFade(this SpriteRenderer r, float alpha, float duration) =>
        Tweens.To(() => r.Color.A, a => r.Color = r.Color.WithAlpha(a), alpha, duration).SetTarget(r);

    public static Tween TweenColor(this SpriteRenderer r, Color to, float duration) =>
        Tweens.To(() => r.Color, c => r.Color = c, to, duration).SetTarget(r);

    /// <summary>Stops the tweens of this object; with complete, they jump to their ends.</summary>
    public static int KillTweens(this EngineObject o, bool complete = false) => Tweens.Kill(o, complete);
}
