/*
 * Exercises HeadlessHost from both ends: an error line logged while it lives must surface as
 * UnexpectedErrorException from Step or Dispose unless declared through ExpectErrors, and its
 * disposal must put global engine state back. BrokenBar supplies the failure by throwing in each
 * update, and one test runs it under GameHost to show that there the error is only logged. The
 * state checked is static and shared by the whole process, so each test disposes its host or calls
 * EngineStatics.Reset.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Audio;
using Brakmoor.Platform.Content;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Physics;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Tests.Platform;

/// <summary>The headless host fails a test on an error line it did not declare, and leaves the engine as a fresh start does.</summary>
public class TestHostTests
{
    private sealed class BrokenBar : Component
    {
        /// <summary>
        /// Raised before the throw, so it counts the updates that began although none completes.
        /// </summary>
        public int updates;
        protected override void Update()
        {
            updates++;
            throw new InvalidOperationException("the bar broke");
        }
    }

    [Fact]
    public void A_component_throwing_in_its_update_fails_the_test_at_that_step()
    {
        using var host = new HeadlessHost();
        new GameObject("HPBar").AddComponent<BrokenBar>();

        var fault = Assert.Throws<UnexpectedErrorException>(() => host.Step());

        Assert.Contains("the bar broke", fault.Line);
        Assert.Contains("'HPBar'", fault.Line);
    }

    [Fact]
    public void Declared_errors_pass_and_stay_readable_but_another_still_fails()
    {
        using var host = new HeadlessHost();
        var bar = new GameObject("HPBar").AddComponent<BrokenBar>();
        // One declaration covers the lines of all three steps below; it is not used up by its
        // first match.
        host.ExpectErrors("the bar broke");

        host.Step(3);

        Assert.Equal(3, bar.updates);
        Assert.Equal(3, host.ErrorLines.Length);
        // This line lacks the declared text, so the next step fails even though the bar's own
        // error is still allowed.
        Log.Error("[Save] something else");
        Assert.Throws<UnexpectedErrorException>(() => host.Step());
    }

    [Fact]
    public void An_error_after_the_last_step_fails_at_disposal_and_the_engine_is_still_reset()
    {
        var host = new HeadlessHost();
        host.Step();
        // Moves a static off its default, so that the reset can be seen to happen although Dispose
        // throws.
        Time.TimeScale = 0f;
        Log.Error("[Save] written after the last frame");

        var fault = Assert.Throws<UnexpectedErrorException>(host.Dispose);

        Assert.Contains("written after the last frame", fault.Line);
        Assert.Equal(1f, Time.TimeScale);
        // The call that threw still counts as the disposal, so a second one neither throws nor
        // reports the line again.
        host.Dispose(); // once is enough
    }

    [Fact]
    public void Warnings_and_errors_logged_before_the_host_do_not_fail_it()
    {
        Log.Error("[Content] logged before any host");
        using var host = new HeadlessHost();
        Log.Warning("[Content] a warning is no fault");
        host.Step();
        Assert.Empty(host.ErrorLines);
    }

    [Fact]
    public void The_windowed_game_logs_a_throwing_update_and_goes_on()
    {
        // Opened before the first frame so that the error lines of both frames are caught.
        using var log = new LogCapture();
        var game = new GameHost();
        try
        {
            var bar = new GameObject("HPBar").AddComponent<BrokenBar>();
            game.Frame(1f / 60f);
            game.Frame(1f / 60f);
            Assert.Equal(2, bar.updates);
            Assert.Equal(2, log.Count("the bar broke"));
        }
        finally
        {
            game.Dispose();
            // No headless host does the reset here, so it is called by hand, in the finally block
            // so that a failed assertion does not leave changed statics to later tests.
            EngineStatics.Reset();
        }
    }

    /// <summary>
    /// Serves only as a type other than DesktopHaptics, which is what the haptics row looks at.
    /// </summary>
    private sealed class FakeHaptics : IHapticsService
    {
        public void Pulse(HapticStrength strength) { }
    }

    private sealed class FakeFont : IFontMetrics
    {
        public float Advance(int codepoint, float size) => size;
        public float LineHeight(float size) => size;
    }

    /// <summary>
    /// Each row holds a name for the failure message, an action that moves a static off its default
    /// and a check that is true only for the fresh state. The lambdas run later, inside the theory,
    /// so building the table changes nothing. An action must make its own check false, or the row
    /// fails before the reset is looked at.
    /// </summary>
    public static TheoryData<string, Action, Func<bool>> Statics => new()
    {
        { "time", () => { Time.TimeScale = 0.5f; Time.MaximumDeltaTime = 10f; }, () => Time.TimeScale == 1f && Time.MaximumDeltaTime == Time.DefaultMaximumDeltaTime && Time.FrameCount == 0 },
        { "input", () => Input.SetKey(Key.Escape, true), () => !Input.GetKey(Key.Escape) },
        { "screen", () => Screen.SetSize(300, 200), () => Screen.Width == 1080 && Screen.Height == 1920 },
        { "render settings", () => RenderSettings.Fog = true, () => !RenderSettings.Fog },
        { "physics", () => Physics2D.Gravity = Vector2.Zero, () => Physics2D.Gravity == Physics2D.DefaultGravity },
        { "application", () => Application.ReportPaused(true), () => !Application.IsPaused },
        { "clock", () => Clock.Current = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), () => ReferenceEquals(Clock.Current, SystemClock.Instance) },
        { "stored settings", () => StoredSettings.SetInt("coins", 5), () => !StoredSettings.HasKey("coins") },
        { "audio", () => AudioSystem.MasterVolume = 0.2f, () => AudioSystem.MasterVolume == 1f && AudioSystem.Backend is SilentAudioBackend },
        { "haptics", () => Haptics.Service = new FakeHaptics(), () => Haptics.Service is DesktopHaptics },
        { "font metrics", () => FontMetrics.Current = new FakeFont(), () => FontMetrics.Current is ApproximateFontMetrics },
        { "content root", () => ContentLoader.Root = Path.GetTempPath(), () => ContentLoader.Root == Path.Combine(AppContext.BaseDirectory, ContentLoader.FolderName) },
        { "sprites", () => SpriteLibrary.Register(new Sprite("probe", 1, 1, Vector2.Zero)), () => SpriteLibrary.Count == 0 },
        { "random", () => GameRandom.Source = new ScriptedRandomSource(), () => GameRandom.Source is XorShiftRandomSource },
    };

    [Theory]
    [MemberData(nameof(Statics))]
    public void Disposing_the_host_resets_every_engine_static(string what, Action change, Func<bool> isFresh)
    {
        using (new HeadlessHost())
        {
            // Proves that the action took effect; a row that changed nothing would otherwise pass
            // the last assertion without testing the reset.
            change();
            Assert.False(isFresh(), $"{what} did not change");
        }
        // Stands outside the using block because the reset happens in the host's disposal.
        Assert.True(isFresh(), $"{what} was not reset");
    }
}
