using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Audio;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using Brakmoor.Shell;

namespace Brakmoor.Tests.Core;

/// <summary>
/// The shared services on a headless host, built as the boot builds them: pauses, switches and gates,
/// the sound manager, the settings screen on a canvas, over a store of the test's choosing.
/// </summary>
internal sealed class ServicesScene : IDisposable
{
    public readonly HeadlessHost host;
    public readonly SilentAudioBackend audio = new();
    public readonly DesktopHaptics haptics = new();
    public readonly IKeyValueStore store;
    public Canvas canvas = null!;
    public ChaptersManager chapters = null!;
    public SharedServices services = null!;
    public SoundsManager sounds = null!;
    public SettingsPanel settings = null!;
    public int rebuilds;

    /// <param name="store">The stored settings to play on; a fresh memory store when none.</param>
    /// <param name="levelIndex">The chapters manager's level index when the scene starts.</param>
    public ServicesScene(IKeyValueStore? store = null, int levelIndex = 0, Action<ServicesScene>? extra = null)
    {
        this.store = store ?? new MemoryKeyValueStore();
        StoredSettings.Use(this.store);
        AudioSystem.Backend = audio;
        Haptics.Service = haptics;
        LevelController.ResetBus();
        host = new HeadlessHost();
        host.Build(() => BuildScene(levelIndex, extra));
        host.Step();
    }

    private void BuildScene(int levelIndex, Action<ServicesScene>? extra)
    {
        var canvasGo = new GameObject("Canvas");
        canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        chapters = new GameObject(nameof(ChaptersManager)).AddComponent<ChaptersManager>();
        chapters.chapters = ThreeChapters();
        chapters.currentLevelIndex = levelIndex;
        services = ServicesSceneBuilder.Build(chapters);
        sounds = SoundsSceneBuilder.Build(chapters);
        settings = SettingsPanelBuilder.Build(canvas.Transform, services.Pauses);
        settings.rebuildScene = () =>
        {
            rebuilds++;
            BuildScene(levelIndex, extra);
        };
        extra?.Invoke(this);
    }

    /// <summary>Three chapters of five levels each.</summary>
    public static Chapters ThreeChapters()
    {
        var chapters = new Chapters { allChapters = new ChapterData[3] };
        for (int c = 0; c < 3; c++)
        {
            var chapter = new ChapterData();
            for (int l = 0; l < 5; l++) chapter.levels.Add(new LevelData { levelNumber = l + 1 });
            chapters.allChapters[c] = chapter;
        }
        return chapters;
    }

    public int MediumPulses => haptics.Pulses[(int)HapticStrength.Medium];

    /// <summary>Taps the middle of an object on the canvas, as the player's finger would.</summary>
    public void Tap(Component target)
    {
        var r = ((RectTransform)target.Transform).ScreenRect;
        host.Tap(r.Center);
    }

    public void Dispose() => host.Dispose();
}
