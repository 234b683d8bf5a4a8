using System.Numerics;
using System.Runtime.CompilerServices;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Platform.Hosting;

/// <summary>
/// The game without a window, on a manual clock: a test steps frames or advances game or real
/// seconds and injects pointer and key input. Nothing sleeps.
/// An error line that the test did not declare with <see cref="ExpectErrors"/> fails it: at the
/// end of the frame (or build) that logged it, else at disposal. The host owns every reset: disposal
/// runs <see cref="EngineStatics.Reset"/> (the engine's statics and every reset the game registered),
/// whatever the teardown threw; a host made while an earlier one was never disposed (a fixture that
/// threw in its constructor) tears that one down first and logs the leak with the leaked host's name.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    private static HeadlessHost? live;

    private readonly ErrorGuard errors;
    private bool disposed;

    /// <param name="creator">Names the host in a leak line; the compiler fills it with the calling member.</param>
    /// <param name="creatorFile">The file of the calling member; filled by the compiler.</param>
    public HeadlessHost(Scene? scene = null, int seed = EngineStatics.DefaultSeed,
        [CallerMemberName] string creator = "", [CallerFilePath] string creatorFile = "")
        : base(TakeDownLeaked(scene))
    {
        // Made after the leaked host is down: its teardown's error lines belong to its own test, not this one.
        errors = new ErrorGuard();
        Name = $"{Path.GetFileNameWithoutExtension(creatorFile)}.{creator}";
        live = this;
        GameRandom.InitState(seed);
        Screen.SetSize(1080, 1920);
    }

    /// <summary>Who made this host ("BattleScene..ctor"): the name a leak line gives.</summary>
    public string Name { get; }

    // Runs before the base constructor takes over the clock and the active scene from the leaked host.
    private static Scene? TakeDownLeaked(Scene? scene)
    {
        var leaked = live;
        live = null;
        if (leaked is null || leaked.disposed) return scene;
        Log.Warning($"[HeadlessHost] The host made by {leaked.Name} was never disposed; it is torn down before the next one starts.");
        // Its own test has failed already; whatever its teardown reports, the next one starts clean.
        try { leaked.Dispose(); }
        catch (Exception e) { Log.Warning($"[HeadlessHost] Tearing down the leaked host reported: {e.Message}"); }
        return scene;
    }

    /// <summary>
    /// Declares error lines this test expects (a test of a guard): a line containing any of the
    /// fragments no longer fails the test. Declarations add up and last for the host's life.
    /// </summary>
    public void ExpectErrors(params string[] fragments) => errors.Expect(fragments);

    /// <summary>Every error line logged while this host lived, expected or not.</summary>
    public string[] ErrorLines => errors.Lines;

    protected override void OnFrameDone() => errors.Check();

    public override void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (ReferenceEquals(live, this)) live = null;
        try { base.Dispose(); }
        finally
        {
            try { EngineStatics.Reset(); }
            finally { errors.Dispose(); }
        }
        errors.Check();
    }

    /// <summary>
    /// Moves game and real time on by this much without running a frame, as long play would;
    /// waits and delayed calls started afterwards must still last what they say.
    /// </summary>
    public void PassTime(TimeSpan played) => Time.Jump(played.TotalSeconds, played.TotalSeconds);

    /// <summary>Real seconds each stepped frame takes.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Builds scene objects as one batch: every Awake after all of them exist.</summary>
    public void Build(Action build)
    {
        Scene.Build(build);
        errors.Check();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame(FrameSeconds);
    }

    /// <summary>Steps frames until this much game time has passed. Fails when game time is frozen.</summary>
    public int AdvanceGameSeconds(float seconds, int maxFrames = 1_000_000)
    {
        if (Time.TimeScale <= 0f && seconds > 0f)
            throw new InvalidOperationException("Game time is frozen (time scale 0); advance real seconds instead.");
        RequireMovingClock();
        double target = Time.SecondsAsDouble + seconds;
        int frames = 0;
        while (Time.SecondsAsDouble < target - 1e-6 && frames < maxFrames)
        {
            Frame(FrameSeconds);
            frames++;
        }
        return frames;
    }

    /// <summary>Steps frames until this much real time has passed (game time follows the time scale).</summary>
    public int AdvanceRealSeconds(float seconds)
    {
        RequireMovingClock();
        double target = Time.RealSecondsAsDouble + seconds;
        int frames = 0;
        while (Time.RealSecondsAsDouble < target - 1e-6)
        {
            Frame(FrameSeconds);
            frames++;
        }
        return frames;
    }

    /// <summary>Steps frames until the condition holds; false if it did not within the real-time budget.</summary>
    public bool RunUntil(Func<bool> condition, float maxRealSeconds = 120f)
    {
        RequireMovingClock();
        double limit = Time.RealSecondsAsDouble + maxRealSeconds;
        while (!condition())
        {
            if (Time.RealSecondsAsDouble >= limit) return false;
            Frame(FrameSeconds);
        }
        return true;
    }

    // Frames of no time would never reach the target: fail instead of hanging the test run.
    private void RequireMovingClock()
    {
        if (!(FrameSeconds > 0f)) throw new InvalidOperationException($"Frames of {FrameSeconds} seconds never advance the clock.");
    }

    public void PointerDown(Vector2 screen)
    {
        Input.SetPointer(screen, true);
        Step();
    }

    public void PointerMove(Vector2 screen)
    {
        Input.SetPointer(screen, Input.PointerHeld);
        Step();
    }

    public void PointerUp(Vector2 screen)
    {
        Input.SetPointer(screen, false);
        Step();
    }

    /// <summary>Press and release at one point, a frame each.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        PointerUp(screen);
    }

    /// <summary>A drag from one point to another in a number of moves, then release.</summary>
    public void Drag(Vector2 from, Vector2 to, int moves = 8)
    {
        PointerDown(from);
        for (int i = 1; i <= moves; i++) PointerMove(Vector2.Lerp(from, to, i / (float)moves));
        PointerUp(to);
    }

    /// <summary>Types the text in one frame, as a keyboard would between two frames.</summary>
    public void TypeText(string text)
    {
        foreach (var c in text) Input.TypeChar(c);
        Step();
    }

    public void PressKey(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }
}
