using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>The scene's shared services that have no screen: the named pauses and the feature switches with their level gates.</summary>
public static class ServicesSceneBuilder
{
    /// <summary>
    /// The pause manager outlives the scene reload, so a rebuilt scene keeps the one it has. The
    /// switches are made before the gates, which read them when created.
    /// </summary>
    public static SharedServices Build(IChapterProgress? chapters, IFeatureLockMenu? menu = null)
    {
        var pauses = PauseManager.instance ? PauseManager.instance! : new GameObject(nameof(PauseManager)).AddComponent<PauseManager>();
        var features = new GameObject(nameof(FeaturesManager)).AddComponent<FeaturesManager>();
        var gates = new GameObject(nameof(FeaturesActivationManager)).AddComponent<FeaturesActivationManager>();
        gates.featuresManager = features;
        gates.chaptersManager = chapters;
        gates.menuNavigatorUI = menu;
        return new SharedServices(pauses, features, gates);
    }
}
