using Brakmoor.Platform;
using Brakmoor.Platform.Audio;
using Raylib_cs;

namespace Brakmoor.Desktop;

/// <summary>
/// Plays the game's voices through raylib's sound device. Each clip is uploaded once; overlapping
/// plays of one clip use aliases of its sound, and loops restart when they run out. Without a
/// device the game stays on the silent backend and says so once.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    // Plays of one clip sounding at the same time; a further play takes over the oldest.
    private const int MaxAliasesPerClip = 8;

    private sealed class ClipSounds
    {
        public Sound Base;
        public readonly List<Sound> Aliases = new();
        public readonly List<int> Owners = new();
    }

    private sealed class Voice
    {
        public ClipSounds Sounds = null!;
        public int Slot;
        public bool Loop, Paused;
        public Sound Sound => Sounds.Aliases[Slot];
    }

    private static bool silenceReported;
    private static RaylibAudioBackend? open;
    private readonly Dictionary<AudioClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    // Stopped voices are used again, so playing allocates nothing once warm.
    private readonly Stack<Voice> spare = new();
    private int next;
    private bool disposed;

    private RaylibAudioBackend() { }

    public bool IsAudible => !disposed;

    /// <summary>Opens the sound device; null (and one log line) when there is none.</summary>
    public static RaylibAudioBackend? TryCreate()
    {
        if (open is not null) return open; // the device opens once per run
        if (silenceReported) return null; // asked once already: no device came up
        if (!AnySoundOutput())
        {
            // Probing without a sound card only fills the console with the sound library's errors.
            ReportSilence("no sound card or sound server found");
            return null;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return open = new RaylibAudioBackend();
            ReportSilence("no audio device could be opened");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ReportSilence(e.Message);
        }
        return null;
    }

    /// <summary>False only on Linux with neither a sound card nor a sound server to talk to.</summary>
    private static bool AnySoundOutput()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd")) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"));
    }

    /// <summary>Makes the sound device the game's backend; null when the game stays silent. Dispose closes the device.</summary>
    public static RaylibAudioBackend? Install()
    {
        var backend = TryCreate();
        if (backend is null)
        {
            // A silent game keeps no list of what it would have played.
            AudioSystem.Backend = new SilentAudioBackend(recordsStarts: false);
            return null;
        }
        if (ReferenceEquals(AudioSystem.Backend, backend)) return backend;
        AudioSystem.Backend = backend;
        Log.Info("[Audio] Sound device ready");
        return backend;
    }

    private static void ReportSilence(string why)
    {
        if (silenceReported) return;
        silenceReported = true;
        Log.Warning($"[Audio] Playing silently: {why}");
    }

    /// <summary>Uploads a clip ahead of its first play, so the first play does not stall a frame.</summary>
    public void Prepare(AudioClip clip) => SoundsOf(clip);

    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (disposed || clip.SampleCount == 0) return -1;
        var sounds = SoundsOf(clip);
        int slot = FreeSlot(sounds);
        int id = ++next;
        sounds.Owners[slot] = id;
        var voice = spare.TryPop(out var old) ? old : new Voice();
        voice.Sounds = sounds;
        voice.Slot = slot;
        voice.Loop = loop;
        voice.Paused = false;
        voices[id] = voice;
        Raylib.SetSoundVolume(voice.Sound, volume);
        Raylib.SetSoundPitch(voice.Sound, pitch);
        Raylib.PlaySound(voice.Sound);
        return id;
    }

    public void Stop(int id)
    {
        if (!voices.Remove(id, out var voice)) return;
        Raylib.StopSound(voice.Sound);
        voice.Sounds.Owners[voice.Slot] = 0;
        spare.Push(voice);
    }

    public void Pause(int id)
    {
        if (!voices.TryGetValue(id, out var voice) || voice.Paused) return;
        voice.Paused = true;
        Raylib.PauseSound(voice.Sound);
    }

    public void Resume(int id)
    {
        if (!voices.TryGetValue(id, out var voice) || !voice.Paused) return;
        voice.Paused = false;
        Raylib.ResumeSound(voice.Sound);
    }

    public void SetVolume(int id, float volume)
    {
        if (voices.TryGetValue(id, out var voice)) Raylib.SetSoundVolume(voice.Sound, volume);
    }

    public void SetPitch(int id, float pitch)
    {
        if (voices.TryGetValue(id, out var voice)) Raylib.SetSoundPitch(voice.Sound, pitch);
    }

    public void Update()
    {
        if (disposed) return;
        foreach (var (id, voice) in voices)
        {
            if (voice.Paused || Raylib.IsSoundPlaying(voice.Sound)) continue;
            if (voice.Loop) Raylib.PlaySound(voice.Sound);
            else finished.Add(id);
        }
        foreach (int id in finished) Stop(id);
        finished.Clear();
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var sounds)) return sounds;
        var wave = Raylib.LoadWaveFromMemory(".wav", WavEncoder.Encode(clip));
        sounds = new ClipSounds { Base = Raylib.LoadSoundFromWave(wave) };
        Raylib.UnloadWave(wave);
        clips[clip] = sounds;
        return sounds;
    }

    private int FreeSlot(ClipSounds sounds)
    {
        for (int i = 0; i < sounds.Owners.Count; i++)
            if (sounds.Owners[i] == 0) return i;
        if (sounds.Aliases.Count < MaxAliasesPerClip)
        {
            sounds.Aliases.Add(Raylib.LoadSoundAlias(sounds.Base));
            sounds.Owners.Add(0);
            return sounds.Aliases.Count - 1;
        }
        // All busy: the oldest voice of this clip gives way.
        int oldest = 0;
        for (int i = 1; i < sounds.Owners.Count; i++)
            if (sounds.Owners[i] < sounds.Owners[oldest]) oldest = i;
        Stop(sounds.Owners[oldest]);
        return oldest;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var sounds in clips.Values)
        {
            foreach (var alias in sounds.Aliases) Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(sounds.Base);
        }
        clips.Clear();
        voices.Clear();
        Raylib.CloseAudioDevice();
        open = null;
        if (AudioSystem.Backend == this) AudioSystem.Backend = new SilentAudioBackend();
    }
}
