using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Platform.Services;

/// <summary>
/// The rewarded-ad service of the desktop: ready a moment after it starts, an ad loaded a second after
/// it is asked for, and a display shown as a modal break in the window (<see cref="StandInAdOverlay"/>):
/// closed before its countdown ends it pays nothing, claimed after it pays. Every callback is delivered
/// from the frame loop, on the main thread, timed in real time. The switches make it fail, for tests
/// and for a developer who wants to watch the retries.
/// </summary>
public sealed class StandInRewardedAds : IRewardedAdService
{
    public const string LogTag = "[AdsStandIn]";
    public const string NetworkName = "StandIn";

    public float InitializeDelaySeconds { get; set; } = 0.3f;
    public float LoadDelaySeconds { get; set; } = 1f;

    /// <summary>Seconds an ad must be watched before it can be claimed.</summary>
    public float AdSeconds { get; set; } = 5f;

    /// <summary>The service never reports ready.</summary>
    public bool NeverInitialize { get; set; }

    /// <summary>The next loads report failure, one each.</summary>
    public int FailNextLoads { get; set; }

    /// <summary>The next displays report failure, one each, without showing anything.</summary>
    public int FailNextDisplays { get; set; }

    public bool IsInitialized { get; private set; }
    public bool VerboseLogging { get; private set; }
    public int LoadRequests { get; private set; }
    public int Displays { get; private set; }

    /// <summary>The ad on screen, or null.</summary>
    public string? ShowingPlacement { get; private set; }

    public bool IsShowing => ShowingPlacement is not null;

    /// <summary>The overlay of the display on screen (or the last one), for a test to press its button.</summary>
    public StandInAdOverlay? Overlay => overlay ? overlay : null;

    public event Action? SdkInitialized;
    public event Action<string>? RewardedLoaded;
    public event Action<string, string>? RewardedLoadFailed;
    public event Action<string, string>? RewardedDisplayFailed;
    public event Action<string>? RewardReceived;
    public event Action<string>? RewardedHidden;
    public event Action<string, RewardedAdInfo>? RevenuePaid;

    private readonly List<(double due, Action call)> pending = new();
    private readonly List<Action> due = new();
    private StandInAdOverlay? overlay;
    private string? loadedUnit;
    private string showingUnit = "";
    private bool initializing;

    public void SetVerboseLogging(bool enabled)
    {
        VerboseLogging = enabled;
        Log.Info($"{LogTag} Verbose logging {(enabled ? "on" : "off")}.");
    }

    public void Initialize()
    {
        Log.Info($"{LogTag} Initialize");
        if (initializing || IsInitialized) return;
        initializing = true;
        if (NeverInitialize)
        {
            Log.Warning($"{LogTag} Told never to initialise; rewarded ads stay off.");
            return;
        }
        After(InitializeDelaySeconds, () =>
        {
            IsInitialized = true;
            Raise(SdkInitialized);
        });
    }

    public void LoadRewarded(string adUnitId)
    {
        LoadRequests++;
        Log.Info($"{LogTag} LoadRewarded {adUnitId}");
        if (!IsInitialized)
        {
            After(0f, () => Raise(RewardedLoadFailed, adUnitId, "not initialised"));
            return;
        }
        if (FailNextLoads > 0)
        {
            FailNextLoads--;
            After(LoadDelaySeconds, () => Raise(RewardedLoadFailed, adUnitId, "no fill (told to fail)"));
            return;
        }
        After(LoadDelaySeconds, () =>
        {
            loadedUnit = adUnitId;
            Raise(RewardedLoaded, adUnitId);
        });
    }

    public bool IsRewardedReady(string adUnitId) =>
        IsInitialized && !IsShowing && loadedUnit is not null && string.Equals(loadedUnit, adUnitId, StringComparison.Ordinal);

    public void ShowRewarded(string adUnitId, string placement)
    {
        Log.Info($"{LogTag} ShowRewarded {adUnitId} placement {placement}");
        bool ready = IsRewardedReady(adUnitId);
        // A shown ad is used up; the game loads the next one itself.
        if (ready) loadedUnit = null;
        if (!ready || FailNextDisplays > 0)
        {
            if (ready) FailNextDisplays--;
            string why = ready ? "told to fail" : "no ad loaded";
            After(0f, () => Raise(RewardedDisplayFailed, adUnitId, why));
            return;
        }
        Displays++;
        showingUnit = adUnitId;
        ShowingPlacement = placement;
        EnsureOverlay().Show(placement, AdSeconds);
        Raise(RevenuePaid, adUnitId, new RewardedAdInfo(adUnitId, NetworkName, placement, 0d));
    }

    /// <summary>The overlay's button: after the countdown the reward, then the close; before it only the close.</summary>
    internal void FinishDisplay(bool watchedToTheEnd)
    {
        if (!IsShowing) return;
        Log.Info($"{LogTag} The ad at '{ShowingPlacement}' is {(watchedToTheEnd ? "claimed" : "closed early")}.");
        ShowingPlacement = null;
        string unit = showingUnit;
        if (watchedToTheEnd) Raise(RewardReceived, unit);
        Raise(RewardedHidden, unit);
    }

    /// <summary>Runs the calls whose time has come; the overlay's object calls it once a frame.</summary>
    internal void Pump()
    {
        double now = Time.RealSecondsAsDouble;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].due > now) continue;
            due.Add(pending[i].call);
            pending.RemoveAt(i--);
        }
        for (int i = 0; i < due.Count; i++) due[i]();
        due.Clear();
    }

    private void After(float seconds, Action call)
    {
        EnsureOverlay();
        pending.Add((Time.RealSecondsAsDouble + Math.Max(0f, seconds), call));
    }

    // The overlay's object carries the pump too, so the stand-in needs no host of its own.
    private StandInAdOverlay EnsureOverlay()
    {
        if (overlay) return overlay!;
        overlay = StandInAdOverlay.Create(this);
        return overlay;
    }

    // Each raise calls in place (no closure): an ad loads and is shown in the middle of play.
    private void Raise(Action? handlers)
    {
        if (VerboseLogging) Log.Info($"{LogTag} callback: initialised");
        try { handlers?.Invoke(); }
        catch (Exception e) { ListenerFailed(e); }
    }

    private void Raise<T>(Action<T>? handlers, T arg)
    {
        if (VerboseLogging) Log.Info($"{LogTag} callback: {arg}");
        try { handlers?.Invoke(arg); }
        catch (Exception e) { ListenerFailed(e); }
    }

    private void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b)
    {
        if (VerboseLogging) Log.Info($"{LogTag} callback: {a} {b}");
        try { handlers?.Invoke(a, b); }
        catch (Exception e) { ListenerFailed(e); }
    }

    // A failing listener is the game's fault, not the service's: logged, and the service goes on.
    private static void ListenerFailed(Exception e) => Log.Exception(e, $"{LogTag} A callback listener failed");
}
