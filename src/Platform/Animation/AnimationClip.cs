/*
 * Gathers curves and timed events under one name through calls that can be chained. Both curve
 * overloads end in the one that stretches the length, and both event overloads in the one that
 * keeps time order. Events can therefore be walked forward without sorting.
 */
namespace Brakmoor.Platform.Animation;

/// <summary>A named clip: curves on child paths and events at chosen times.</summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> curves = new();
    private readonly List<AnimationEvent> events = new();
    private float length;

    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        Name = name;
        this.length = length;
        Loop = loop;
    }

    public string Name { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds; at least as long as its longest curve.</summary>
    public float Length
    {
        get => length;
        set => length = MathF.Max(0f, value);
    }

    public IReadOnlyList<ClipCurve> Curves => curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip Add(string path, AnimationProperty property, AnimationCurve curve)
    {
        curves.Add(new ClipCurve(path ?? "", property, curve));
        // Adding only lengthens: a 2 s curve makes a 1.5 s clip 2 s long, a 1 s curve leaves it.
        if (curve.Duration > length) length = curve.Duration;
        return this;
    }

    /// <summary>Straight segments through (time, value) pairs.</summary>
    public AnimationClip Add(string path, AnimationProperty property, params (float Time, float Value)[] keys) =>
        Add(path, property, AnimationCurve.Linear(keys));

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        // Steps back only past strictly later events, so equal times keep their order of adding.
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > animationEvent.Time) i--;
        events.Insert(i, animationEvent);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, Action? callback = null) =>
        AddEvent(new AnimationEvent(time, functionName, callback));
}
