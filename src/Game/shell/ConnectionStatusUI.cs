using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Shell;

/// <summary>
/// The menu's connection indicator: every 2 s of real time (so also while paused) it asks whether the
/// network is reachable and switches the offline icon, the objects shown only online and one button.
/// Its first check applies what it finds, so a game started offline shows offline at once; after that
/// only a change is applied. No server is contacted.
/// </summary>
public sealed class ConnectionStatusUI : Component
{
    public GameObject? loadingIcon;
    public GameObject?[] objectsToHideOnNoConnection = [];
    public Button? buttonToDisableOnNoConnection;
    public float checkInterval = 2f;
    public bool wasConnected;

    private bool applied;
    private WaitForSecondsRealtime? wait;
    private Routine? poll;

    protected override void Awake()
    {
        wait = new WaitForSecondsRealtime(checkInterval);
        wasConnected = HasInternetConnection();
    }

    protected override void OnEnable()
    {
        CheckConnectionImmediate();
        StartCheckingConnection();
    }

    protected override void OnDisable() => StopCheckingConnection();

    /// <summary>True while the platform reports a network, by carrier or local network.</summary>
    public static bool HasInternetConnection() => Application.InternetReachability != NetworkReachability.NotReachable;

    public void CheckConnectionImmediate()
    {
        bool connected = HasInternetConnection();
        if (applied && connected == wasConnected) return;
        UpdateUI(connected);
        wasConnected = connected;
        applied = true;
    }

    public void ForceCheckConnection() => CheckConnectionImmediate();

    public void StartCheckingConnection()
    {
        StopCheckingConnection();
        poll = (polling is not null && polling.IsFreeFor(this) ? polling : polling = new Polling(this)).Again().Start();
    }

    public void StopCheckingConnection()
    {
        if (poll is not null) StopRoutine(poll);
        poll = null;
    }

    // The poll runs in a kept body made with the indicator: the menu shown again makes nothing for it.
    private Polling? polling;

    public ConnectionStatusUI() => polling = new Polling(this);

    /// <summary>Waits the interval, checks, and again, until stopped.</summary>
    internal sealed class Polling(ConnectionStatusUI ui) : KeptRoutine(ui)
    {
        private bool waited;

        public Polling Again()
        {
            Begin();
            waited = false;
            return this;
        }

        protected override bool Step()
        {
            if (waited) ui.CheckConnectionImmediate();
            waited = true;
            return Yield(ui.wait ??= new WaitForSecondsRealtime(ui.checkInterval));
        }
    }

    public void UpdateUI(bool isConnected)
    {
        loadingIcon?.SetActive(!isConnected);
        foreach (var o in objectsToHideOnNoConnection) o?.SetActive(isConnected);
        if (buttonToDisableOnNoConnection is not null) buttonToDisableOnNoConnection.Interactable = isConnected;
    }
}
