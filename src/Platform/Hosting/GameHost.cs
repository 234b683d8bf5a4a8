using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Platform.Hosting;

/// <summary>
/// Runs the frame loop: input, the services' answers, starts, physics, updates, delayed calls, routines, engine systems,
/// late updates, layout, drawing, end-of-frame routines and the destructions of the frame.
/// </summary>
public class GameHost : IDisposable
{
    private readonly List<IFrameSystem>[] systems = [new(), new(), new(), new()];

    public GameHost(Scene? scene = null)
    {
        Scene = scene ?? new Scene("Main");
        Scene.Active = Scene;
        Time.Reset();
        Input.Reset();
        Current = this;
    }

    /// <summary>The host running now; engine systems register with it.</summary>
    public static GameHost? Current { get; private set; }

    public Scene Scene { get; }

    /// <summary>True when frames are drawn to a real window.</summary>
    public virtual bool HasWindow => false;

    /// <summary>Developer mode (developer keys and logs).</summary>
    public bool DevMode { get; set; }

    /// <summary>Frame statistics, kept when set (<c>--dev-stats</c>) and written to the log at disposal.</summary>
    public FrameStats? Stats { get; set; }

    private Rendering.ClipStack? statsClips;

    /// <summary>Sets the frame's pointer in place of the player when set (developer autoplay).</summary>
    public IInputDriver? InputDriver { get; set; }

    public void AddSystem(IFrameSystem system, FramePhase phase)
    {
        var list = systems[(int)phase];
        if (!list.Contains(system)) list.Add(system);
    }

    public void RemoveSystem(IFrameSystem system)
    {
        foreach (var list in systems) list.Remove(system);
    }

    /// <summary>The system of a type, made and registered in its phase on first use.</summary>
    public T GetOrAddSystem<T>(FramePhase phase) where T : class, IFrameSystem, new()
    {
        var system = GetSystem<T>();
        if (system is null)
        {
            system = new T();
            AddSystem(system, phase);
        }
        return system;
    }

    /// <summary>Finds a registered system of a type, or null.</summary>
    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var list in systems)
            foreach (var s in list)
                if (s is T t) return t;
        return null;
    }

    /// <summary>Runs one frame that took <paramref name="realDelta"/> real seconds.</summary>
    public void Frame(float realDelta)
    {
        var stats = Stats;
        if (stats is null)
        {
            RunFrame(realDelta);
            return;
        }
        stats.BeginFrame();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        RunFrame(realDelta);
        stats.EndGameWork(System.Diagnostics.Stopwatch.GetTimestamp() - start);
        if (HasWindow) return;
        // Without a window, the draw is counted from the draw list as the window would draw it.
        var pipeline = GetSystem<Rendering.RenderPipeline>();
        if (pipeline is null) return;
        var counted = Rendering.DrawBatchCounter.Count(pipeline.DrawList, statsClips ??= new Rendering.ClipStack(), Screen.Width, Screen.Height);
        stats.RecordDraw(counted.TextureBinds, counted.Batches);
    }

    private void RunFrame(float realDelta)
    {
        Scene.Active = Scene;
        // The last frame's state, whole and drawn: one snapshot of it for all the saves it asked for. Handed
        // over as this frame's work begins, the writer works beside the game's one thread rather than through
        // the draw and the swap, whose rendering threads want every core.
        Storage.StoredSettings.HandOverAsked();
        Time.BeginFrame(realDelta);
        InputDriver?.Drive();
        // The outside services' answers of this frame, before anything that may wait on them.
        Services.MainThread.Pump();
        Scene.RunStarts();
        TickSystems(FramePhase.EarlyUpdate);
        Scene.RunUpdates(late: false);
        Scene.Invokes.Tick();
        Scene.Routines.Tick();
        TickSystems(FramePhase.Update);
        Scene.RunUpdates(late: true);
        TickSystems(FramePhase.LateUpdate);
        TickSystems(FramePhase.Render);
        Scene.Routines.EndOfFrame();
        Scene.EndOfFrame();
        Input.EndFrame();
        OnFrameDone();
    }

    /// <summary>Runs after each frame; the headless host checks the frame's error lines here.</summary>
    protected virtual void OnFrameDone() { }

    private void TickSystems(FramePhase phase)
    {
        var list = systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Tick(phase); }
            catch (Exception e) { Log.Error($"Exception in engine system {list[i].GetType().Name}: {e}"); }
        }
    }

    /// <summary>Tells every component the application was paused or resumed, as a phone does.</summary>
    public void SetApplicationPaused(bool paused) => Scene.BroadcastApplicationPause(paused);

    public void SetApplicationFocus(bool focused) => Scene.BroadcastApplicationFocus(focused);

    public virtual void Dispose()
    {
        if (Stats is not null) Log.Info(Stats.Summary());
        Stats = null;
        Scene.BroadcastApplicationQuit();
        Scene.Teardown();
        foreach (var list in systems) list.Clear();
        if (ReferenceEquals(Current, this)) Current = null;
        GC.SuppressFinalize(this);
    }
}
