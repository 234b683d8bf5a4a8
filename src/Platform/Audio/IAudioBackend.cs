namespace Brakmoor.Platform.Audio;

/// <summary>
/// What plays the voices: a sound device, or nothing. Sources keep their own play state; a backend
/// only renders it. Voice ids are positive; −1 means no voice.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when sound reaches a device.</summary>
    bool IsAudible { get; }

    int Start(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);

    /// <summary>Once a frame: loops restarted, finished voices freed.</summary>
    void Update();
}
