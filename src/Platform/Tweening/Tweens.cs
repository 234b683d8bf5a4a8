using System.Numerics;

namespace Brakmoor.Platform.Tweening;

/// <summary>Starts tweens on the running host and stops them by target.</summary>
public static class Tweens
{
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Start(new ValueTween<float>(getter, setter, end, duration, Mathf.LerpUnclamped));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Start(new ValueTween<Vector2>(getter, setter, end, duration, Vector2.Lerp));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Start(new ValueTween<Vector3>(getter, setter, end, duration, Vector3.Lerp));

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Start(new ValueTween<Color>(getter, setter, end, duration, LerpColor));

    /// <summary>A number from a start to an end, handed to a setter each frame.</summary>
    public static ValueTween<float> Float(float from, float to, float duration, Action<float> setter) =>
        Start(new ValueTween<float>(() => from, setter, to, duration, Mathf.LerpUnclamped, hasFrom: true, from: from));

    public static Sequence Sequence() => Start(new Sequence());

    /// <summary>A tween that only waits, then calls back (on game time unless made real-time).</summary>
    public static Tween DelayedCall(float seconds, Action callback) =>
        Start(new Sequence().AppendInterval(seconds).AppendCallback(callback));

    /// <summary>Stops every tween of a target; with complete, each jumps to its end first. Returns how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenRunner.Current?.Kill(target, complete) ?? 0;

    public static bool IsTweening(object target) => TweenRunner.Current?.IsTweening(target) ?? false;

    public static void KillAll() => TweenRunner.Current?.KillAll();

    internal static T Start<T>(T tween) where T : Tween
    {
        var runner = TweenRunner.Current;
        if (runner is null) Log.Warning("[Tween] No game host is running; the tween will not move.");
        else runner.Add(tween);
        return tween;
    }

    /// <summary>Colours blend without clamping so that back and elastic eases overshoot as they should.</summary>
    private static Color LerpColor(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
