namespace Brakmoor.Platform.Tweening;

/// <summary>
/// Tweens and callbacks on one timeline: appended one after another, joined to run with the
/// last one, or inserted at a time. The sequence drives them; they do not run on their own.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween Tween)> items = new();
    private readonly List<(float Time, Action Callback)> callbacks = new();
    private float lastStart;
    private float position;

    public Sequence() : base(0f) => SetEase(Ease.Linear);

    public Sequence Append(Tween tween) => Add(Duration, tween, join: false);

    /// <summary>Runs with the previously appended tween, from its start.</summary>
    public Sequence Join(Tween tween) => Add(lastStart, tween, join: true);

    public Sequence Insert(float time, Tween tween) => Add(time, tween, join: true);

    public Sequence AppendInterval(float seconds)
    {
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        if (callback is not null) callbacks.Add((time, callback));
        Duration = MathF.Max(Duration, time);
        return this;
    }

    private Sequence Add(float start, Tween tween, bool join)
    {
        if (tween is null || tween.Loops < 0)
        {
            Log.Warning("[Tween] A sequence cannot hold a missing or endless tween; it was left out.");
            return this;
        }
        tween.InSequence = true;
        items.Add((start, tween));
        if (!join) lastStart = start;
        Duration = MathF.Max(Duration, start + tween.TotalDuration);
        return this;
    }

    protected override void Apply(float t, int loop)
    {
        float now = Easing.Evaluate(Ease, t) * Duration;
        float before = position;
        if (loop > 0 && now < before) before = -1f; // a new loop replays from the start
        foreach (var (start, tween) in items)
            if (now >= start || tween.Elapsed > 0f) tween.Goto(Math.Clamp(now - start, 0f, tween.TotalDuration));
        foreach (var (time, callback) in callbacks)
            if (time > before && time <= now || time == 0f && before < 0f) Run(callback);
        position = now;
    }

    protected override void Begin() => position = -1f;

    private static void Run(Action callback)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "[Tween] A sequence callback failed"); }
    }
}
