using Brakmoor.Desktop;
using Raylib_cs;

namespace Brakmoor.Benchmarks;

/// <summary>
/// The yardstick for the game's resident memory: an empty Raylib-cs window of the game's size
/// with the game's font loaded the plain raylib way, drawing one line of text for a number of
/// seconds. Started with <c>--empty-window SECONDS</c>; its resident memory is read from outside, and it
/// prints its first frame's time after start as the game logs its own.
/// </summary>
public static class EmptyWindow
{
    public static int Run(int seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "Empty window");
        Raylib.SetTargetFPS(60);
        var path = RaylibFont.FindFontFile();
        var codepoints = RaylibFont.Codepoints();
        var font = path is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(path, 64, codepoints, codepoints.Length);
        Console.WriteLine($"Empty window with font {path ?? "built-in"}, pid {Environment.ProcessId}");
        var until = DateTime.UtcNow.AddSeconds(seconds);
        bool first = true;
        while (!Raylib.WindowShouldClose() && DateTime.UtcNow < until)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.DrawTextEx(font, "Brakmoor", new System.Numerics.Vector2(40, 40), 48, 0, Raylib_cs.Color.White);
            Raylib.EndDrawing();
            if (first) LogFirstFrame();
            first = false;
        }
        if (path is not null) Raylib.UnloadFont(font);
        Raylib.CloseWindow();
        return 0;
    }

    // Timed as the game times its own first frame, for the two to be set side by side.
    private static void LogFirstFrame()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        Console.WriteLine($"[Window] First frame {(DateTime.Now - process.StartTime).TotalMilliseconds:0} ms after start.");
    }
}
