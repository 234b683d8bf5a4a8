using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Run;

namespace Brakmoor.Tests.Run;

/// <summary>
/// The level run built on a headless host over levels made in code, without a battle: every event goes
/// to a scripted handler that the test answers, and the run's moments are recorded with their game time.
/// </summary>
internal sealed class LevelRunRig : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly ChaptersManager chapters;
    public readonly LevelRunParts run;
    public readonly ScriptedHandler handler = new();
    public readonly List<(string what, float time)> moments = new();

    public LevelRunRig(params LevelData[] levels)
    {
        StoredSettings.Use(new MemoryKeyValueStore());
        ChaptersManager? made = null;
        LevelRunParts? parts = null;
        host.Build(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var hero = new GameObject("Player").AddComponent<PlayerStats>();
            var chapter = new ChapterData { title = "Chapter 1" };
            chapter.levels.AddRange(levels);
            made = ChaptersSceneBuilder.Build(new Chapters { allChapters = [chapter] }, null);
            parts = LevelRunSceneBuilder.Build(made, null, hero, canvas.Transform);
        });
        chapters = made!;
        run = parts!;
        foreach (var type in Enum.GetValues<SublevelEventType>())
            if (type is not (SublevelEventType.Enemy or SublevelEventType.Boss or SublevelEventType.PVP or SublevelEventType.None))
                run.Sublevel.RegisterHandler(type, handler);
        LevelBus.LevelStart += () => Note("LevelStart");
        LevelBus.LevelCompleted += r => Note($"LevelCompleted {r} index {chapters.currentLevelIndex}");
        LevelBus.LevelLost += () => Note("LevelLost");
        LevelBus.OnLevelFinished += () => Note("OnLevelFinished");
        LevelBus.PVPLevelCompleted += () => Note("PVPLevelCompleted");
        LevelBus.PVPLevelLost += () => Note("PVPLevelLost");
        SublevelController.SublevelStarted += () => Note($"node {run.Level.currentSubLevel}");
        handler.started += ev => Note($"event {ev.id}");
        host.Step();
    }

    public LevelController Level => run.Level;
    public SublevelController Sublevel => run.Sublevel;

    public void Note(string what) => moments.Add((what, Time.Seconds));

    public IEnumerable<string> Moments => moments.Select(m => m.what);

    public float TimeOf(string what) => moments.First(m => m.what == what).time;

    /// <summary>Waits for the next event to reach its handler; false when the level ended first or nothing came.</summary>
    public bool NextEvent(out SublevelEvent ev)
    {
        int before = handler.events.Count;
        host.RunUntil(() => handler.events.Count > before || Level.isLevelCompleted, 60f);
        bool came = handler.events.Count > before;
        ev = came ? handler.events[^1] : null!;
        return came;
    }

    /// <summary>Answers every event with a success, <paramref name="onEvent"/> first, until no event comes; then lets 2 s pass.</summary>
    public void PlayThrough(Action<SublevelEvent>? onEvent = null)
    {
        while (NextEvent(out var ev))
        {
            onEvent?.Invoke(ev);
            Sublevel.CompleteSublevelEvent(true);
        }
        host.AdvanceGameSeconds(2f);
    }

    public void Dispose() => host.Dispose();

    /// <summary>A handler that only records what reaches it; the test reports for it.</summary>
    public sealed class ScriptedHandler : ISublevelEventHandler
    {
        public readonly List<SublevelEvent> events = new();
        public event Action<SublevelEvent>? started;

        public void StartEvent(SublevelController controller, SublevelEvent sublevelEvent)
        {
            events.Add(sublevelEvent);
            started?.Invoke(sublevelEvent);
        }
    }
}
