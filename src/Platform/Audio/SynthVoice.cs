namespace Brakmoor.Platform.Audio;

/// <summary>
/// One synthesised voice: a waveform sweeping from one pitch to another, shaped by an
/// attack-decay-sustain-release envelope, starting at an offset within the clip.
/// </summary>
public readonly record struct SynthVoice(
    Waveform Wave,
    float StartHz,
    float EndHz,
    float Seconds,
    float Volume = 0.5f,
    float Attack = 0.005f,
    float Decay = 0.05f,
    float Sustain = 0.6f,
    float Release = 0.05f,
    float Offset = 0f,
    float VibratoHz = 0f,
    float VibratoDepth = 0f);
