namespace Brakmoor.Platform.Animation;

/// <summary>
/// A skeleton's named animations (clips on the rig's bone paths) and the mix durations between
/// pairs of them.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, AnimationClip> animations = new(StringComparer.Ordinal);
    private readonly Dictionary<(string From, string To), float> mixes = new();

    public SkeletonData(string name = "Skeleton") => Name = name;

    public string Name { get; }

    /// <summary>Seconds of cross-fade for pairs without a mix of their own.</summary>
    public float DefaultMix { get; set; }

    public IReadOnlyCollection<AnimationClip> Animations => animations.Values;

    public SkeletonData Add(AnimationClip clip)
    {
        animations[clip.Name] = clip;
        return this;
    }

    public AnimationClip? FindAnimation(string name) => name is not null && animations.TryGetValue(name, out var clip) ? clip : null;

    public void SetMix(string from, string to, float seconds) => mixes[(from, to)] = MathF.Max(0f, seconds);

    public float GetMix(string from, string to) => mixes.TryGetValue((from, to), out float s) ? s : DefaultMix;
}
