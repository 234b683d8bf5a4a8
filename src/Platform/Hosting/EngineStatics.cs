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
/// The one reset of static state, run when a headless host is disposed (and when a new host finds an
/// old one left undisposed), so each test starts as a fresh start leaves it. The engine's own statics
/// get their line here; the game above registers its reset once with <see cref="Register"/>.
/// </summary>
public static class EngineStatics
{
    public const int DefaultSeed = 12345;

    private static readonly List<Action> resets = new();

    /// <summary>Adds a reset to run, in order of registration, before the engine's own; registering one twice keeps one.</summary>
    public static void Register(Action reset)
    {
        lock (resets)
            if (!resets.Contains(reset)) resets.Add(reset);
    }

    /// <summary>Runs every registered reset (one that throws is logged and the rest still run), then the engine's.</summary>
    public static void Reset()
    {
        Action[] registered;
        lock (resets) registered = resets.ToArray();
        foreach (var reset in registered)
        {
            try { reset(); }
            catch (Exception e) { Log.Error($"A static reset failed: {e}"); }
        }
        Time.Reset();
        Input.Reset();
        Clipboard.Reset();
        Screen.Reset();
        RenderSettings.Reset();
        Physics2D.Reset();
        Application.Reset();
        Clock.Reset();
        Wait.ForgetKept();
        StoredSettings.Use(new MemoryKeyValueStore());
        AudioSystem.Backend = new SilentAudioBackend();
        AudioSystem.MasterVolume = 1f;
        Haptics.Service = new DesktopHaptics();
        Analytics.Reset();
        RewardedAds.Reset();
        GameServices.Reset();
        FontMetrics.Current = new ApproximateFontMetrics();
        ContentLoader.ResetRoot();
        SpriteLibrary.Clear();
        ChapterArt.Reset();
        Canvas.ResetRegistry();
        Camera.ResetRegistry();
        Particles.ParticleSystem.ResetSeeds();
        Particles.UIParticleEmitter.ResetSeeds();
        GameRandom.InitState(DefaultSeed);
    }
}
