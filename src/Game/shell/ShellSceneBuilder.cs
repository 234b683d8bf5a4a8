using Brakmoor.Platform.Objects;

namespace Brakmoor.Shell;

/// <summary>
/// The shell's parts of the scene: the second analytics service's start-up, and the managers of the game
/// services, the social SDK and the game centre, which outlive the scene (built again, they remove themselves).
/// </summary>
public static class ShellSceneBuilder
{
    public static ByteBrewInit Build()
    {
        new GameObject(nameof(PlayGamesManager)).AddComponent<PlayGamesManager>();
        new GameObject(nameof(MetaManager)).AddComponent<MetaManager>();
        new GameObject(nameof(GameCenterManager)).AddComponent<GameCenterManager>();
        return new GameObject(nameof(ByteBrewInit)).AddComponent<ByteBrewInit>();
    }
}
