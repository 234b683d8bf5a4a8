using System.Reflection;

namespace Brakmoor.Platform.Objects;

/// <summary>
/// Clears static fields that still point at destroyed objects after a reload, so that
/// singleton instances of the old scene read as missing and the new scene registers its own.
/// </summary>
internal static class StaticReferences
{
    private static readonly Dictionary<Assembly, FieldInfo[]> fieldsByAssembly = new();
    private static readonly Assembly platform = typeof(EngineObject).Assembly;

    public static void ClearDestroyed()
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            foreach (var f in FieldsOf(asm))
            {
                try
                {
                    if (f.GetValue(null) is EngineObject eo && eo.destroyed) f.SetValue(null, null);
                }
                catch (Exception) { /* a type that cannot be initialised holds no instance */ }
            }
        }
    }

    private static FieldInfo[] FieldsOf(Assembly asm)
    {
        lock (fieldsByAssembly)
        {
            if (fieldsByAssembly.TryGetValue(asm, out var cached)) return cached;
            var list = new List<FieldInfo>();
            if (asm == platform || References(asm))
            {
                Type[] types;
                try { types = asm.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
                foreach (var t in types)
                {
                    if (t.ContainsGenericParameters) continue;
                    foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        if (f.IsLiteral || f.IsInitOnly) continue;
                        if (typeof(EngineObject).IsAssignableFrom(f.FieldType)) list.Add(f);
                    }
                }
            }
            var arr = list.ToArray();
            fieldsByAssembly[asm] = arr;
            return arr;
        }
    }

    private static bool References(Assembly asm)
    {
        if (asm.IsDynamic) return false;
        var name = platform.GetName().Name;
        foreach (var r in asm.GetReferencedAssemblies())
            if (r.Name == name) return true;
        return false;
    }
}
