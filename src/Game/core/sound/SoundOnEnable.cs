using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>Plays a sound id each time its object is shown.</summary>
public sealed class SoundOnEnable : Component
{
    public SoundsManager.SoundId soundId;

    protected override void OnEnable()
    {
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.PlaySound(soundId);
    }
}
