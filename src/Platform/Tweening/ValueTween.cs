namespace Brakmoor.Platform.Tweening;

/// <summary>Moves a value from where it is when the tween starts (or a given start) to an end value.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly bool hasFrom;
    private T from;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, bool hasFrom = false, T from = default!)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        this.hasFrom = hasFrom;
        this.from = from;
        End = end;
    }

    public T End { get; }

    protected override void Begin()
    {
        if (!hasFrom) from = getter();
    }

    protected override void Apply(float t, int loop) => setter(lerp(from, End, Easing.Evaluate(Ease, t)));
}
