using Brakmoor.Platform.Audio;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>Plays a clip of its own, on its own source and without a pulse, each time its object is shown.</summary>
public sealed class SoundCustomOnEnable : Component
{
    public AudioClip? soundClip;
    public AudioSource? audioSource;

    protected override void OnEnable()
    {
        if (!audioSource) audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        if (soundClip is not null) audioSource!.PlayOneShot(soundClip, 1f);
    }
}
