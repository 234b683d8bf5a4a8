using System.Net.NetworkInformation;
using System.Reflection;
using Brakmoor.Platform.Hosting;

namespace Brakmoor.Platform.Services;

/// <summary>
/// The application as the game sees it: pause, focus and quit notices, frame rate, screen sleep,
/// internet reachability, opening links and the version text. The desktop host reports focus and
/// minimising here; repeated reports of the same state raise nothing.
/// </summary>
public static class Application
{
    private static int targetFrameRate = -1;
    private static int sleepTimeout = Services.SleepTimeout.SystemSetting;
    private static int vSyncCount = 1;
    private static Func<NetworkReachability>? reachabilityOverride;

    /// <summary>Raised with true when the application goes to the background, false when it returns.</summary>
    public static event Action<bool>? Paused;

    /// <summary>Raised with true when the application gains focus, false when it loses it.</summary>
    public static event Action<bool>? FocusChanged;

    public static event Action? Quitting;

    /// <summary>Raised when the target frame rate changes, for the host to apply.</summary>
    public static event Action<int>? TargetFrameRateChanged;

    public static bool IsPaused { get; private set; }

    public static bool IsFocused { get; private set; } = true;

    public static bool IsQuitting { get; private set; }

    /// <summary>Frames per second the host aims for; −1 leaves the platform's default.</summary>
    public static int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            int v = value <= 0 ? -1 : value;
            if (v == targetFrameRate) return;
            targetFrameRate = v;
            Raise(TargetFrameRateChanged, "the frame rate", h => ((Action<int>)h)(v));
        }
    }

    /// <summary>Raised when the vertical sync count changes, for the host to apply.</summary>
    public static event Action<int>? VSyncCountChanged;

    /// <summary>Screen refreshes per frame: 0 lets the frame rate alone pace the frames.</summary>
    public static int VSyncCount
    {
        get => vSyncCount;
        set
        {
            int v = Math.Clamp(value, 0, 4);
            if (v == vSyncCount) return;
            vSyncCount = v;
            Raise(VSyncCountChanged, "the vertical sync", h => ((Action<int>)h)(v));
        }
    }

    /// <summary>Seconds before the screen dims, or <see cref="Services.SleepTimeout.NeverSleep"/> / SystemSetting. A desktop keeps its own setting.</summary>
    public static int SleepTimeout
    {
        get => sleepTimeout;
        set => sleepTimeout = value;
    }

    /// <summary>
    /// Whether a network is up (no server is asked). The system's answer is kept and renewed when the
    /// system reports a change, so asking every few seconds (the menu's indicator) costs nothing.
    /// </summary>
    public static NetworkReachability InternetReachability
    {
        get
        {
            if (reachabilityOverride is not null) return reachabilityOverride();
            int known = Volatile.Read(ref knownReachability);
            if (known >= 0) return (NetworkReachability)known;
            var now = ProbeReachability();
            if (WatchNetwork()) Volatile.Write(ref knownReachability, (int)now);
            return now;
        }
    }

    // -1 until asked, and again after the system reports a change of addresses.
    private static int knownReachability = -1;
    private static bool watchingNetwork;

    private static NetworkReachability ProbeReachability()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    // The system's notices come on a thread of its own; they only mark the kept answer.
    private static bool WatchNetwork()
    {
        if (watchingNetwork) return true;
        try
        {
            NetworkChange.NetworkAvailabilityChanged += static (_, e) =>
                Volatile.Write(ref knownReachability, (int)(e.IsAvailable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable));
            NetworkChange.NetworkAddressChanged += static (_, _) => Volatile.Write(ref knownReachability, -1);
            watchingNetwork = true;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or System.Net.Sockets.SocketException)
        {
            // Without notices every question asks the system again.
        }
        return watchingNetwork;
    }

    /// <summary>Replaces the reachability probe (tests, the offline switch); null restores the real one.</summary>
    public static void OverrideReachability(Func<NetworkReachability>? probe) => reachabilityOverride = probe;

    /// <summary>"1.2.3" from the game's informational version, without build metadata.</summary>
    public static string Version
    {
        get
        {
            var asm = Assembly.GetEntryAssembly() ?? typeof(Application).Assembly;
            var v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? asm.GetName().Version?.ToString(3) ?? "0.0.0";
            int plus = v.IndexOf('+');
            return plus >= 0 ? v[..plus] : v;
        }
    }

    public static bool OpenUrl(string? url) => UrlOpener.Open(url);

    /// <summary>The host reports going to or returning from the background.</summary>
    public static void ReportPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        GameHost.Current?.SetApplicationPaused(paused);
        Raise(Paused, "the pause", h => ((Action<bool>)h)(paused));
    }

    /// <summary>The host reports focus gained or lost.</summary>
    public static void ReportFocus(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        GameHost.Current?.SetApplicationFocus(focused);
        Raise(FocusChanged, "the focus", h => ((Action<bool>)h)(focused));
    }

    /// <summary>The host reports the game is closing; raised once.</summary>
    public static void ReportQuitting()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Raise(Quitting, "quitting", h => ((Action)h)());
    }

    // The host calls these from its loop: a failing listener is logged and the others still hear the news.
    private static void Raise(Delegate? listeners, string what, Action<Delegate> call)
    {
        if (listeners is null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try { call(listener); }
            catch (Exception e) { Log.Exception(e, $"[Application] A listener of {what} failed"); }
        }
    }

    /// <summary>Back to a fresh start (tests).</summary>
    public static void Reset()
    {
        IsPaused = false;
        IsFocused = true;
        IsQuitting = false;
        targetFrameRate = -1;
        sleepTimeout = Services.SleepTimeout.SystemSetting;
        vSyncCount = 1;
        VSyncCountChanged = null;
        reachabilityOverride = null;
        Paused = null;
        FocusChanged = null;
        Quitting = null;
        TargetFrameRateChanged = null;
        UrlOpener.Reset();
    }
}
