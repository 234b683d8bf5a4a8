using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Audio;

/// <summary>
/// Plays a clip on this object: a looping or one-time main clip that can pause and resume where it
/// stopped, and overlapping one-shots. The source keeps its own clock, so its play state is the
/// same with or without a sound device.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>A one-shot may be up to five times as loud as the source.</summary>
    public const float MaxVolumeScale = 5f;

    internal struct OneShot
    {
        public int Voice;
        public float Remaining;
        public float Scale;
    }

    // Room for a few overlapping one-shots from the start: the first sounds of a fight grow nothing.
    private readonly List<OneShot> oneShots = new(4);
    private float volume = 1f, pitch = 1f;
    private bool mute, paused;
    private int voice = -1;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f); ApplyVolume(); }
    }

    /// <summary>Playback speed; also raises or lowers the tone.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.05f, 3f);
            if (voice > 0) AudioSystem.Backend.SetPitch(voice, pitch);
        }
    }

    public bool Mute
    {
        get => mute;
        set { mute = value; ApplyVolume(); }
    }

    /// <summary>The main clip is playing (not paused, not finished).</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused => paused;

    /// <summary>Seconds into the main clip.</summary>
    public float Time { get; set; }

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => oneShots.Count;

    protected internal override void Awake()
    {
        oneShots.Clear();
        voice = -1;
        IsPlaying = false;
        paused = false;
        if (AudioSystem.Current?.SceneMuted == true) mute = true;
    }

    protected internal override void OnEnable()
    {
        AudioSystem.Register(this);
        if (PlayOnAwake && Clip is not null && !IsPlaying && !paused) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        StopOneShots();
        AudioSystem.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        Stop();
        StopOneShots();
    }

    /// <summary>Starts the main clip from the beginning, also when paused (<see cref="UnPause"/> resumes).</summary>
    public void Play()
    {
        if (Clip is null)
        {
            Log.Warning($"[Audio] Source on '{Name}' has no clip to play");
            return;
        }
        if (!GameObject.ActiveInHierarchy || !Enabled) return;
        StopVoice();
        Time = 0f;
        paused = false;
        IsPlaying = true;
        voice = AudioSystem.Backend.Start(Clip, Effective(1f), pitch, Loop);
    }

    public void Stop()
    {
        StopVoice();
        IsPlaying = false;
        paused = false;
        Time = 0f;
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        paused = true;
        if (voice > 0) AudioSystem.Backend.Pause(voice);
        foreach (var s in oneShots) AudioSystem.Backend.Pause(s.Voice);
    }

    /// <summary>Carries on from where <see cref="Pause"/> held it.</summary>
    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        IsPlaying = true;
        if (voice > 0) AudioSystem.Backend.Resume(voice);
        foreach (var s in oneShots) AudioSystem.Backend.Resume(s.Voice);
    }

    /// <summary>Plays a clip once over whatever this source plays, at the source volume times a scale of 0 to 5.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !GameObject.ActiveInHierarchy || !Enabled) return;
        float scale = Math.Clamp(float.IsFinite(volumeScale) ? volumeScale : 1f, 0f, MaxVolumeScale);
        int id = AudioSystem.Backend.Start(clip, Effective(scale), pitch, false);
        if (id > 0) oneShots.Add(new OneShot { Voice = id, Remaining = clip.Length / pitch, Scale = scale });
    }

    internal void Advance(float seconds)
    {
        if (seconds <= 0f || paused) return;
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var s = oneShots[i];
            s.Remaining -= seconds;
            if (s.Remaining <= 0f)
            {
                AudioSystem.Backend.Stop(s.Voice);
                oneShots.RemoveAt(i);
            }
            else oneShots[i] = s;
        }
        if (!IsPlaying || Clip is null) return;
        float len = Clip.Length;
        Time += seconds * pitch;
        if (Time < len) return;
        if (Loop && len > 0f) Time %= len;
        else Stop();
    }

    internal void ApplyVolume()
    {
        if (voice > 0) AudioSystem.Backend.SetVolume(voice, Effective(1f));
        foreach (var s in oneShots) AudioSystem.Backend.SetVolume(s.Voice, Effective(s.Scale));
    }

    private float Effective(float scale) => mute ? 0f : volume * scale * AudioSystem.MasterVolume;

    private void StopVoice()
    {
        if (voice > 0) AudioSystem.Backend.Stop(voice);
        voice = -1;
    }

    private void StopOneShots()
    {
        foreach (var s in oneShots) AudioSystem.Backend.Stop(s.Voice);
        oneShots.Clear();
    }
}
