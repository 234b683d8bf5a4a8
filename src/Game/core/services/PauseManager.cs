using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Core;

/// <summary>
/// Named pause requests: the game stands still (time scale 0) while any requester holds one, and
/// runs again at the speed it had when the last one lets go. Lives on across the scene reload.
/// </summary>
public sealed class PauseManager : Component
{
    public const string SettingsPanelRequester = "SettingsPanel";
    public const string AbilitySelectionPanelRequester = "AbilitySelectionPanel";
    public const string ShortStatsPanelRequester = "ShortStatsPanel";

    public static PauseManager? instance;

    // Room for every requester from the start: the first pause asked for in play (an offer's) grows nothing.
    private readonly HashSet<string> pauseRequests = new(4, StringComparer.Ordinal);
    private readonly List<string> stranded = new();
    private Scene? scene;

    /// <summary>The time scale to restore when the last request is released.</summary>
    public float savedTimeScale = 1f;

    public bool IsPaused => pauseRequests.Count > 0;

    public IReadOnlyCollection<string> PauseRequests => pauseRequests;

    protected override void Awake()
    {
        if (!Singletons.Claim(ref instance, this, DuplicateInstance.DestroyObject)) return;
        DontDestroyOnLoad(GameObject);
        scene = Scene.Active;
        scene.Loaded += OnSceneLoaded;
        UndoOnDestroy(scene, s => s.Loaded -= OnSceneLoaded);
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        Singletons.Release(ref instance, this);
    }

    public void RequestPause(string? requester)
    {
        if (string.IsNullOrEmpty(requester)) return;
        if (pauseRequests.Add(requester)) UpdatePauseState();
    }

    public void RemovePause(string? requester)
    {
        if (string.IsNullOrEmpty(requester)) return;
        if (pauseRequests.Remove(requester)) UpdatePauseState();
    }

    public bool HasPauseRequest(string? requester) => !string.IsNullOrEmpty(requester) && pauseRequests.Contains(requester);

    public void ForceClearAllPauses()
    {
        pauseRequests.Clear();
        UpdatePauseState();
    }

    private void UpdatePauseState()
    {
        if (pauseRequests.Count > 0)
        {
            // A pause over a pause keeps the speed from before the first.
            if (Time.TimeScale > 0f) savedTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        else Time.TimeScale = savedTimeScale;
    }

    // A panel destroyed by the reload never releases its pause; without this the new scene would stay frozen.
    private void OnSceneLoaded()
    {
        if (pauseRequests.Count == 0) return;
        stranded.Clear();
        stranded.AddRange(pauseRequests);
        stranded.Sort(StringComparer.Ordinal);
        Log.Warning($"[PauseManager] Clearing {stranded.Count} pause request(s) stranded by a scene load: {string.Join(", ", stranded)}");
        ForceClearAllPauses();
    }
}
