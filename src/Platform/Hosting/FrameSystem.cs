using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Hosting;

/// <summary>
/// One engine system per feature and host: it ticks every registered component of its kind once a
/// frame, so the components need no per-frame work of their own. Registration and removal during a
/// tick are safe; steady frames allocate nothing.
/// </summary>
public abstract class FrameSystem<TSelf, TItem> : IFrameSystem
    where TSelf : FrameSystem<TSelf, TItem>, new()
    where TItem : Component
{
    /// <summary>Components of one kind a system has room for from its start: enabling more in play grows nothing up to these.</summary>
    public const int Room = 64;

    private readonly List<TItem?> items = new(Room);
    private int holes;

    /// <summary>The phase in which the system ticks.</summary>
    protected abstract FramePhase Phase { get; }

    /// <summary>The system of the running host, created and registered on first use; null without a host.</summary>
    public static TSelf? Current
    {
        get
        {
            var host = GameHost.Current;
            if (host is null) return null;
            var system = host.GetSystem<TSelf>();
            if (system is not null) return system;
            system = new TSelf();
            host.AddSystem(system, system.Phase);
            return system;
        }
    }

    public int Count => items.Count - holes;

    public static void Register(TItem item) => Current?.Add(item);

    public static void Unregister(TItem item) => GameHost.Current?.GetSystem<TSelf>()?.Remove(item);

    public void Add(TItem item)
    {
        if (items.Contains(item)) return;
        items.Add(item);
    }

    public void Remove(TItem item)
    {
        int i = items.IndexOf(item);
        if (i < 0) return;
        items[i] = null;
        holes++;
    }

    public void Tick(FramePhase phase)
    {
        BeginTick();
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            var item = items[i];
            if (item is null) continue;
            if (item == null) { items[i] = null; holes++; continue; }
            try { TickItem(item); }
            catch (Exception e) { Log.Error($"Exception in {typeof(TItem).Name} on '{item.Name}': {e}"); }
        }
        if (holes > 0)
        {
            // Closed up in place, in order: no delegate is made for it.
            int kept = 0;
            for (int i = 0; i < items.Count; i++)
                if (items[i] is { } item) items[kept++] = item;
            items.RemoveRange(kept, items.Count - kept);
            holes = 0;
        }
    }

    /// <summary>Work once a frame before the items tick.</summary>
    protected virtual void BeginTick() { }

    protected abstract void TickItem(TItem item);
}
