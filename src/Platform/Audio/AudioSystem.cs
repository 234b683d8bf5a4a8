using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Audio;

/// <summary>
/// Keeps every playing source's clock (audio runs in real time, also while the game is paused),
/// the scene-wide mute, and the backend that renders the voices.
/// </summary>
public sealed class AudioSystem : FrameSystem<AudioSystem, AudioSource>
{
    private static IAudioBackend backend = new SilentAudioBackend();
    private static float masterVolume = 1f;
    private bool sceneMuted;

    protected override FramePhase Phase => FramePhase.Update;

    /// <summary>The renderer of every voice; silent until a device is installed.</summary>
    public static IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? new SilentAudioBackend();
    }

    /// <summary>Multiplies every source's volume.</summary>
    public static float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            Current?.RefreshVolumes();
        }
    }

    /// <summary>
    /// Sound off for the whole scene: every source, also those made later, stays muted until
    /// unmuted here.
    /// </summary>
    public bool SceneMuted => sceneMuted;

    public void MuteScene(bool muted)
    {
        sceneMuted = muted;
        foreach (var source in EngineObject.FindObjectsOfType<AudioSource>(includeInactive: true)) source.Mute = muted;
    }

    protected override void BeginTick() => backend.Update();

    protected override void TickItem(AudioSource item) => item.Advance(Timing.Time.RealDeltaTime);

    private void RefreshVolumes()
    {
        foreach (var source in EngineObject.FindObjectsOfType<AudioSource>(includeInactive: true)) source.ApplyVolume();
    }
}
