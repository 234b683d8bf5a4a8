using Brakmoor.Battle;
using Brakmoor.Boot;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Storage;
using Brakmoor.Run;

namespace Brakmoor.Tests.Game;

/// <summary>The whole game booted from the real content on a headless host, as the desktop boots it.</summary>
internal sealed class BootedGame : IDisposable
{
    public readonly HeadlessHost host;
    public readonly GameContent content;
    public readonly BootParts scene;

    /// <param name="tweak">Changes the loaded content before the scene is built from it.</param>
    /// <param name="store">The stored settings to start on (a restart: the same store again); a fresh one when null.</param>
    /// <param name="throughLoading">Starts through the loading screen, as the plain desktop game does; else in the menu at once.</param>
    public BootedGame(bool devMode = false, int seed = 7, Action<GameContent>? tweak = null, IKeyValueStore? store = null, bool throughLoading = false)
    {
        host = new HeadlessHost(seed: seed) { DevMode = devMode };
        if (store is not null) StoredSettings.Use(store);
        Assert.True(GameBoot.LoadArt(GameBoot.ContentFolder));
        content = GameBoot.LoadContent() ?? throw new Xunit.Sdk.XunitException("the shipped content has faults");
        tweak?.Invoke(content);
        scene = GameBoot.Build(host, content, startAtMenu: !throughLoading);
    }

    public BattleController Battle => scene.Battle!.Controller;

    public void Dispose() => host.Dispose();
}
