namespace Brakmoor.Platform.Audio;

/// <summary>Interchangeable clips of one sound; a play draws one of them at random.</summary>
public sealed class AudioClipSet
{
    private readonly AudioClip[] clips;

    public AudioClipSet(string name, params AudioClip[] clips)
    {
        Name = name;
        this.clips = clips ?? [];
    }

    public string Name { get; }
    public IReadOnlyList<AudioClip> Clips => clips;
    public int Count => clips.Length;

    /// <summary>One clip drawn uniformly from the presentation's random source; null for an empty set.</summary>
    public AudioClip? Pick() => clips.Length == 0 ? null : clips[GameRandom.LooksRange(0, clips.Length)];
}
