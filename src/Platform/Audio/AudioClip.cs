namespace Brakmoor.Platform.Audio;

/// <summary>
/// A mono sound in memory at a sample rate, kept as the 16-bit samples a device plays: a float
/// copy would hold twice the memory for nothing a 16-bit wave can carry.
/// </summary>
public sealed class AudioClip
{
    private readonly short[] pcm;

    /// <param name="samples">In [−1, 1]; louder ones are clipped.</param>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        samples ??= [];
        pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        SampleRate = sampleRate > 0 ? sampleRate : 22050;
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>The 16-bit samples.</summary>
    public ReadOnlySpan<short> Pcm => pcm;

    public int SampleCount => pcm.Length;

    /// <summary>The samples in [−1, 1], copied afresh (for looking at a clip, not for playing it).</summary>
    public float[] Samples()
    {
        var samples = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) samples[i] = pcm[i] / (float)short.MaxValue;
        return samples;
    }

    /// <summary>Seconds.</summary>
    public float Length => pcm.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
