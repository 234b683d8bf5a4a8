namespace Brakmoor.Platform.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    /// <summary>White noise; the frequency sets how often a new value is drawn (a rough low-pass).</summary>
    Noise,
}
