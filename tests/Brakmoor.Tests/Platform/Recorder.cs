using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Platform;

/// <summary>Writes each lifecycle callback as "object:Callback" into a shared journal.</summary>
internal sealed class Recorder : Component
{
    // The journal is handed over before AddComponent so that its own Awake is recorded too.
    private static List<string>? handOver;

    public List<string> journal = handOver ?? new();

    private void Note(string what) => journal.Add($"{Name}:{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    public static Recorder On(GameObject go, List<string> journal)
    {
        handOver = journal;
        try { return go.AddComponent<Recorder>(); }
        finally { handOver = null; }
    }
}
