namespace Brakmoor.Platform.Animation;

/// <summary>The animation playing on a track: its clip, looping, how far it has played and its mix-in.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(AnimationClip animation, bool loop, float mixDuration)
    {
        Animation = animation;
        Loop = loop;
        MixDuration = mixDuration;
    }

    public AnimationClip Animation { get; }
    public bool Loop { get; }

    /// <summary>Seconds since it started, scaled by the time scales.</summary>
    public float TrackTime { get; internal set; }

    /// <summary>Seconds over which it fades in over the animation before it.</summary>
    public float MixDuration { get; }

    /// <summary>Multiplies the skeleton's time scale for this entry.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>A one-shot that has reached its end (it holds its last pose).</summary>
    public bool IsComplete => !Loop && TrackTime >= Animation.Length;
}
