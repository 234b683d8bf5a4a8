/*
 * Pairs the game's keys with raylib's in one table, built once at type initialisation; Map gives
 * the pairs themselves, and Of searches them from the native side.
 */
using Brakmoor.Platform.Hosting;
using Raylib_cs;

namespace Brakmoor.Desktop;

/// <summary>The game's keys and the keyboard keys they read.</summary>
internal static class RaylibKeys
{
    public static readonly (Key Key, KeyboardKey Native)[] Map = Build();

    /// <summary>The game's key a keyboard key reads as, or null.</summary>
    public static Key? Of(KeyboardKey native)
    {
        // Scans in table order, so the first pair would win if a native key were listed twice.
        foreach (var (key, n) in Map)
            if (n == native) return key;
        return null;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Relies on both enums numbering A to Z without gaps: i = 2 pairs Key.A + 2 with raylib's
        // C. The digits and function keys below need the same.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        // Paired by name, so no numbering matters here; a native key missing from the table reads
        // as null in Of.
        list.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal),
            (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract),
        ]);
        return list.ToArray();
    }
}
