using Brakmoor.Platform.Audio;
using Brakmoor.Platform.Content;
using Brakmoor.Platform.Physics;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Platform.Hosting;

/// <summary>
/// The one reset of the engine's static state, run when a headless host is disposed, so each test
/// starts from the engine as a fresh start leaves it. A new engine static gets its line here.
/// </summary>
public static class EngineStatics
{
    public const int DefaultSeed = 12345;

    public static void Reset()
    {
        Time.Reset();
        Input.Reset();
        Screen.Reset();
        RenderSettings.Reset();
        Physics2D.Reset();
        Application.Reset();
        Clock.Reset();
        StoredSettings.Use(new MemoryKeyValueStore());
        AudioSystem.Backend = new SilentAudioBackend();
        AudioSystem.MasterVolume = 1f;
        Haptics.Service = new DesktopHaptics();
        Analytics.Reset();
        RewardedAds.Reset();
        FontMetrics.Current = new ApproximateFontMetrics();
        ContentLoader.ResetRoot();
        SpriteLibrary.Clear();
        Canvas.ResetRegistry();
        Camera.ResetRegistry();
        GameRandom.InitState(DefaultSeed);
    }
}
