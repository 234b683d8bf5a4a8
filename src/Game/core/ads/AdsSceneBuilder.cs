using Brakmoor.Core;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>The scene's rewarded-ad manager, holding the game's time through the pause manager while an ad shows.</summary>
public static class AdsSceneBuilder
{
    public static RewardedAdManager Build(PauseManager? pauses)
    {
        var manager = new GameObject(nameof(RewardedAdManager)).AddComponent<RewardedAdManager>();
        manager.pauseManager = pauses;
        return manager;
    }
}
