using Brakmoor.Platform.Objects;

namespace Brakmoor.Shell;

/// <summary>The shell's parts of the scene: the second analytics service's start-up.</summary>
public static class ShellSceneBuilder
{
    public static ByteBrewInit Build() => new GameObject(nameof(ByteBrewInit)).AddComponent<ByteBrewInit>();
}
