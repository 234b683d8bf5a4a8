namespace Brakmoor.Platform.Audio;

/// <summary>
/// A small synthesiser: oscillators, noise, envelopes and pitch sweeps mixed into clips. Noise is
/// seeded per clip, so the same recipe always gives the same sound.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>Mixes voices into a clip as long as the last voice (plus a tail).</summary>
    public static AudioClip Render(string name, float tail, int seed, params SynthVoice[] voices)
    {
        float length = 0f;
        foreach (var v in voices) length = MathF.Max(length, v.Offset + v.Seconds);
        var samples = new float[Math.Max(1, (int)((length + MathF.Max(0f, tail)) * SampleRate))];
        uint state = (uint)seed * 2654435761u + 1u;
        foreach (var v in voices) Mix(samples, v, ref state);
        SoftClip(samples);
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>A clip of exactly <paramref name="seconds"/> that loops without a click.</summary>
    public static AudioClip RenderLoop(string name, float seconds, int seed, params SynthVoice[] voices)
    {
        var samples = new float[Math.Max(1, (int)(seconds * SampleRate))];
        uint state = (uint)seed * 2654435761u + 1u;
        foreach (var v in voices) Mix(samples, v, ref state);
        SoftClip(samples);
        // Fade the seam so the end meets the start.
        int fade = Math.Min(samples.Length / 4, SampleRate / 50);
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            int end = samples.Length - fade + i;
            samples[end] = samples[end] * (1f - w) + samples[i] * w;
        }
        return new AudioClip(name, samples, SampleRate);
    }

    private static void Mix(float[] into, in SynthVoice v, ref uint noise)
    {
        int start = (int)(v.Offset * SampleRate);
        int count = (int)(v.Seconds * SampleRate);
        double phase = 0;
        float held = 0f;
        double noisePhase = 1;
        // Exponential sweeps sound even across octaves; stepped by one factor per sample.
        bool exponential = v.StartHz > 0f && v.EndHz > 0f;
        float factor = exponential && count > 1 ? MathF.Pow(v.EndHz / v.StartHz, 1f / (count - 1)) : 1f;
        float linearStep = !exponential && count > 1 ? (v.EndHz - v.StartHz) / (count - 1) : 0f;
        float sweep = v.StartHz;
        for (int i = 0; i < count; i++, sweep = exponential ? sweep * factor : sweep + linearStep)
        {
            int at = start + i;
            if (at < 0) continue;
            if (at >= into.Length) break;
            float t = i / (float)SampleRate;
            float hz = sweep;
            if (v.VibratoHz > 0f) hz *= 1f + v.VibratoDepth * MathF.Sin(2f * MathF.PI * v.VibratoHz * t);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float s;
            switch (v.Wave)
            {
                case Waveform.Sine: s = MathF.Sin(2f * MathF.PI * p); break;
                case Waveform.Square: s = p < 0.5f ? 0.8f : -0.8f; break;
                case Waveform.Triangle: s = 4f * MathF.Abs(p - 0.5f) - 1f; break;
                case Waveform.Saw: s = 2f * p - 1f; break;
                default:
                    noisePhase += hz / SampleRate;
                    if (noisePhase >= 1)
                    {
                        noisePhase -= Math.Floor(noisePhase);
                        noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                        held = (noise & 0xFFFF) / 32767.5f - 1f;
                    }
                    s = held;
                    break;
            }
            into[at] += s * v.Volume * Envelope(v, t);
        }
    }

    private static float Envelope(in SynthVoice v, float t)
    {
        float releaseStart = v.Seconds - v.Release;
        float level;
        if (t < v.Attack) level = v.Attack > 0f ? t / v.Attack : 1f;
        else if (t < v.Attack + v.Decay) level = 1f - (1f - v.Sustain) * ((t - v.Attack) / v.Decay);
        else level = v.Sustain;
        if (v.Release > 0f && t > releaseStart) level *= MathF.Max(0f, (v.Seconds - t) / v.Release);
        return level;
    }

    // Keeps loud mixes from wrapping: gentle saturation instead of hard clipping.
    private static void SoftClip(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Tanh(samples[i]);
    }

    /// <summary>Frequency of a note counted in semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);
}
