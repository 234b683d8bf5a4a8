using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>Gives the button on its object the click sound.</summary>
public sealed class SoundClick : Component
{
    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button) button!.OnClick.AddListener(PlayClick);
    }

    private static void PlayClick()
    {
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.PlayClickSound();
    }
}
