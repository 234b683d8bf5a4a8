using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Run;

namespace Brakmoor.Boot;

/// <summary>
/// Watches a long run for a stall: a level that does not end within <see cref="LevelBound"/> seconds
/// of the game's clock (unscaled, so a pause that never lifts counts too), or a menu that starts no
/// level within <see cref="MenuBound"/>. The first stall is logged as an error and kept in <see cref="Stall"/>.
/// </summary>
public sealed class LevelStallWatch : IFrameSystem, IDisposable
{
    private double since;
    private bool inLevel;
    private readonly Subscriptions listeners = new();

    public LevelStallWatch(float levelBound = 900f, float menuBound = 60f)
    {
        LevelBound = levelBound;
        MenuBound = menuBound;
        since = Time.RealSecondsAsDouble;
        LevelBus.LevelStart += OnStart;
        listeners.Add(() => LevelBus.LevelStart -= OnStart);
        LevelBus.OnLevelFinished += OnFinished;
        listeners.Add(() => LevelBus.OnLevelFinished -= OnFinished);
    }

    public float LevelBound { get; }
    public float MenuBound { get; }
    public int LevelsStarted { get; private set; }
    public int LevelsFinished { get; private set; }

    /// <summary>A level has started and not yet returned to the menu.</summary>
    public bool InLevel => inLevel;

    /// <summary>Seconds the longest level took so far.</summary>
    public double LongestLevel { get; private set; }

    /// <summary>What stalled, or null.</summary>
    public string? Stall { get; private set; }

    public bool Stalled => Stall is not null;

    /// <summary>Raised after each level has returned to the menu, with the count of levels done.</summary>
    public event Action<int>? LevelFinished;

    private void OnStart()
    {
        LevelsStarted++;
        inLevel = true;
        since = Time.RealSecondsAsDouble;
    }

    private void OnFinished()
    {
        if (inLevel) LongestLevel = Math.Max(LongestLevel, Time.RealSecondsAsDouble - since);
        inLevel = false;
        since = Time.RealSecondsAsDouble;
        LevelsFinished++;
        LevelFinished?.Invoke(LevelsFinished);
    }

    public void Tick(FramePhase phase) => Check();

    /// <summary>Notes a stall once its bound has passed.</summary>
    public void Check()
    {
        if (Stalled) return;
        double waited = Time.RealSecondsAsDouble - since;
        float bound = inLevel ? LevelBound : MenuBound;
        if (waited <= bound) return;
        Stall = inLevel
            ? $"level {LevelsStarted} has not ended after {waited:0} s"
            : $"no level has started {waited:0} s after {(LevelsFinished == 0 ? "the start" : $"level {LevelsFinished} ended")}";
        Log.Error($"[Autoplay] Stall: {Stall}.");
    }

    public void Dispose() => listeners.Release();
}
