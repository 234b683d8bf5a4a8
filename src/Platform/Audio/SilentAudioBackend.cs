namespace Brakmoor.Platform.Audio;

/// <summary>
/// No device: voices are kept as records only, so the game and the tests can see what would play
/// and how loud.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public sealed class Voice
    {
        public required AudioClip Clip;
        public float Volume, Pitch;
        public bool Loop, Paused;
    }

    private readonly Dictionary<int, Voice> voices = new();
    private int next;

    public bool IsAudible => false;

    /// <summary>Voices playing or paused now, by id.</summary>
    public IReadOnlyDictionary<int, Voice> Voices => voices;

    /// <summary>Every clip started since this backend was made, in order.</summary>
    public List<AudioClip> Started { get; } = new();

    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = ++next;
        voices[id] = new Voice { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop };
        Started.Add(clip);
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) v.Paused = false;
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v)) v.Pitch = pitch;
    }

    public void Update() { }
}
