using System.Reflection;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Timing;

/// <summary>Delayed calls by method name on the game clock.</summary>
public sealed class InvokeScheduler
{
    private readonly List<Entry> entries = new();
    private static readonly Dictionary<(Type, string), MethodInfo?> methods = new();

    private sealed class Entry
    {
        public required Component Target;
        public required string Method;
        public required MethodInfo Info;
        // Due time on the double total, so a delay lasts what it says after days of play.
        public double At;
        public float Repeat;
        public bool Cancelled;
    }

    internal void Schedule(Component target, string methodName, float delay, float repeat)
    {
        var info = Resolve(target.GetType(), methodName);
        if (info is null)
        {
            Log.Error($"Trying to Invoke method: {target.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        entries.Add(new Entry { Target = target, Method = methodName, Info = info, At = Time.SecondsAsDouble + MathF.Max(0f, delay), Repeat = repeat });
    }

    private static MethodInfo? Resolve(Type type, string name)
    {
        lock (methods)
        {
            if (methods.TryGetValue((type, name), out var m)) return m;
            for (var t = type; t is not null && m is null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            methods[(type, name)] = m;
            return m;
        }
    }

    internal void Cancel(Component target, string? methodName)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Target, target) && (methodName is null || e.Method == methodName)) e.Cancelled = true;
    }

    internal bool IsInvoking(Component target, string? methodName)
    {
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (methodName is null || e.Method == methodName)) return true;
        return false;
    }

    internal void Tick()
    {
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Target.destroyed) { e.Cancelled = true; continue; }
            if (Time.SecondsAsDouble < e.At) continue;
            if (e.Repeat > 0f) e.At += e.Repeat;
            else e.Cancelled = true;
            try { e.Info.Invoke(e.Target, null); }
            catch (TargetInvocationException ex)
            {
                Log.Error($"Exception in {e.Target.GetType().Name}.{e.Method} on '{e.Target.Name}': {ex.InnerException ?? ex}");
            }
        }
        entries.RemoveAll(static e => e.Cancelled);
    }
}
