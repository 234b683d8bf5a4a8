using System.Runtime.CompilerServices;

namespace Brakmoor.Platform;

/// <summary>
/// The names of an enum's values, kept for the life of the game. The runtime keeps its own table with
/// the type's cache, which a collection lets go, so a log line naming a value after one would make it
/// again; this one is made once.
/// </summary>
internal static class EnumNames<T>
{
    private sealed class Table(ulong[] values, string[] names)
    {
        public readonly ulong[] Values = values;
        public readonly string[] Names = names;
    }

    private static Table? table;
    // A type whose values two names share, or whose width is not a plain integer's, is left to the runtime.
    private static bool refused;

    /// <summary>Makes the table now (at start, say) rather than at the first line that names a value.</summary>
    public static void Keep()
    {
        if (table is null && !refused) Make();
    }

    /// <summary>The value's own name; false for a value with none (a combination of flags, an undefined number).</summary>
    public static bool TryGet(T value, out string name)
    {
        name = "";
        if (refused) return false;
        var t = table ?? Make();
        if (t is null) return false;
        int at = Array.BinarySearch(t.Values, Bits(value));
        if (at < 0) return false;
        name = t.Names[at];
        return true;
    }

    private static ulong Bits(T value) => Unsafe.SizeOf<T>() switch
    {
        1 => Unsafe.As<T, byte>(ref value),
        2 => Unsafe.As<T, ushort>(ref value),
        4 => Unsafe.As<T, uint>(ref value),
        _ => Unsafe.As<T, ulong>(ref value),
    };

    private static Table? Make()
    {
        var names = Enum.GetNames(typeof(T));
        ulong[]? values = Enum.GetValuesAsUnderlyingType(typeof(T)) switch
        {
            byte[] a => Array.ConvertAll(a, v => (ulong)v),
            sbyte[] a => Array.ConvertAll(a, v => (ulong)(byte)v),
            short[] a => Array.ConvertAll(a, v => (ulong)(ushort)v),
            ushort[] a => Array.ConvertAll(a, v => (ulong)v),
            int[] a => Array.ConvertAll(a, v => (ulong)(uint)v),
            uint[] a => Array.ConvertAll(a, v => (ulong)v),
            long[] a => Array.ConvertAll(a, v => (ulong)v),
            ulong[] a => a,
            _ => null,
        };
        if (values is null || values.Length != names.Length || Unsafe.SizeOf<T>() is not (1 or 2 or 4 or 8))
        {
            refused = true;
            return null;
        }
        Array.Sort(values, names);
        for (int i = 1; i < values.Length; i++)
            if (values[i] == values[i - 1])
            {
                refused = true;
                return null;
            }
        return table = new Table(values, names);
    }
}
