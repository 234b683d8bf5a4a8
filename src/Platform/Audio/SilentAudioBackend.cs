namespace Brakmoor.Platform.Audio;

/// <summary>
/// No device: voices are kept as records only, so the game and the tests can see what would play
/// and how loud. A stopped voice's record is used again, so playing allocates nothing once warm.
/// </summary>
/// <param name="recordsStarts">Keeps every clip started in <see cref="Started"/> (the tests read it); a game played silently keeps none.</param>
public sealed class SilentAudioBackend(bool recordsStarts = true) : IAudioBackend
{
    public sealed class Voice
    {
        public AudioClip Clip = null!;
        public float Volume, Pitch;
        public bool Loop, Paused;
    }

    // Room for a busy moment's voices from the start, so the first sounds of play make no records.
    private const int ReadyVoices = 16;
    private readonly Dictionary<int, Voice> voices = new(ReadyVoices);
    private readonly Stack<Voice> spare = NewSpares();
    private int next;

    private static Stack<Voice> NewSpares()
    {
        var spares = new Stack<Voice>(ReadyVoices);
        for (int i = 0; i < ReadyVoices; i++) spares.Push(new Voice());
        return spares;
    }

    public bool IsAudible => false;

    /// <summary>Voices playing or paused now, by id.</summary>
    public IReadOnlyDictionary<int, Voice> Voices => voices;

    /// <summary>Every clip started since this backend was made, in order.</summary>
    public List<AudioClip> Started { get; } = new();

    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = ++next;
        var v = spare.TryPop(out var old) ? old : new Voice();
        v.Clip = clip;
        v.Volume = volume;
        v.Pitch = pitch;
        v.Loop = loop;
        v.Paused = false;
        voices[id] = v;
        if (recordsStarts) Started.Add(clip);
        return id;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v)) spare.Push(v);
    }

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
