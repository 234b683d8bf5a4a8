/*
 * Checks that PauseManager stops the game clock while at least one named request is held and gives
 * back the earlier speed when the last one goes. Each test creates a headless host first and then
 * a manager in it, and reads the outcome from the static Time.TimeScale. The tests cover nested
 * and repeated names, allocation, a clock stopped by other code and a scene reload.
 */
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Tests.Core;

public sealed class PauseManagerTests
{
    /// <summary>
    /// Needs a live HeadlessHost, since the new object joins the current scene.
    /// </summary>
    private static PauseManager Make() => new GameObject(nameof(PauseManager)).AddComponent<PauseManager>();

    // "+A" requests A, "-A" removes it; the expected time scale after the whole sequence.
    [Theory]
    [InlineData("+A", 0f)]
    [InlineData("+A -A", 1f)]
    [InlineData("+A +B -A", 0f)]
    [InlineData("+A +B -A -B", 1f)]
    [InlineData("+A +A -A", 1f)]          // one name is one request
    [InlineData("+A -B", 0f)]             // removing a name not held changes nothing
    [InlineData("+ -", 1f)]               // empty names are ignored
    public void The_game_stands_still_while_any_name_is_held(string steps, float expectedScale)
    {
        using var host = new HeadlessHost();
        var pauses = Make();
        foreach (var step in steps.Split(' '))
        {
            // The first character is the action and the rest the name. A lone "+" or "-" therefore
            // yields an empty name.
            string name = step[1..];
            if (step[0] == '+') pauses.RequestPause(name);
            else pauses.RemovePause(name);
        }
        Assert.Equal(expectedScale, Time.TimeScale);
        Assert.Equal(expectedScale == 0f, pauses.IsPaused);
    }

    [Fact]
    public void Nested_panels_keep_the_game_paused_until_the_last_lets_go_and_the_earlier_speed_returns()
    {
        using var host = new HeadlessHost();
        var pauses = Make();
        // A speed other than the default of 1 shows that the earlier value is restored and not
        // simply reset.
        Time.TimeScale = 0.5f;
        pauses.RequestPause(PauseManager.AbilitySelectionPanelRequester);
        pauses.RequestPause(PauseManager.SettingsPanelRequester);
        float before = Time.Seconds;
        // Real time runs on for a second while game time must not move at all.
        host.AdvanceRealSeconds(1f);
        Assert.Equal(before, Time.Seconds);

        pauses.RemovePause(PauseManager.AbilitySelectionPanelRequester);
        // The settings panel still holds its request, so the first removal must not start the
        // clock.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(pauses.HasPauseRequest(PauseManager.SettingsPanelRequester));
        pauses.RemovePause(PauseManager.SettingsPanelRequester);
        Assert.Equal(0.5f, Time.TimeScale);
    }

    // Made in the menu, the manager's first pause comes in play (the first offer): it has room for every panel's.
    [Fact]
    public void The_first_pauses_of_every_panel_make_nothing()
    {
        using var host = new HeadlessHost();
        var pauses = Make();

        long before = GC.GetAllocatedBytesForCurrentThread();
        pauses.RequestPause(PauseManager.AbilitySelectionPanelRequester);
        pauses.RequestPause(PauseManager.ShortStatsPanelRequester);
        pauses.RequestPause(PauseManager.SettingsPanelRequester);
        // Kept in a local so that the assertion, which may allocate itself, runs only after the
        // measurement.
        bool paused = pauses.IsPaused;
        pauses.RemovePause(PauseManager.SettingsPanelRequester);
        pauses.RemovePause(PauseManager.ShortStatsPanelRequester);
        pauses.RemovePause(PauseManager.AbilitySelectionPanelRequester);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.True(paused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_pause_over_a_stopped_clock_keeps_the_speed_saved_before_it()
    {
        using var host = new HeadlessHost();
        var pauses = Make();
        Time.TimeScale = 0f; // someone else stopped the clock
        pauses.RequestPause("A");
        // The clock already stood at 0 when the request came, and 0 is not saved as a speed to
        // return to. Otherwise this removal would leave the game stopped.
        pauses.RemovePause("A");
        Assert.Equal(1f, Time.TimeScale); // nothing was saved: the default

        Time.TimeScale = 2f;
        // This request saves the speed 2. The one for B arrives at a scale of 0 and must not
        // overwrite it, so clearing everything gives back 2.
        pauses.RequestPause("A");
        Time.TimeScale = 0f;
        pauses.RequestPause("B");
        pauses.ForceClearAllPauses();
        Assert.Equal(2f, Time.TimeScale);
    }

    [Fact]
    public void A_scene_reload_clears_stranded_requests_with_a_warning_and_keeps_the_one_manager()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var pauses = Make();
        host.Step();
        pauses.RequestPause(PauseManager.ShortStatsPanelRequester);

        // The reload builds a second manager while the first still holds a request. The first one
        // survives as the instance, drops the request and lets the clock run; the new one must be
        // gone after the next step.
        host.Scene.Reload(() => Make());
        host.Step();

        Assert.True(log.Contains("[PauseManager] Clearing 1 pause request(s) stranded by a scene load: ShortStatsPanel", LogLevel.Warning));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Same(pauses, PauseManager.instance);
        Assert.Single(EngineObject.FindObjectsOfType<PauseManager>());
        // The time scale alone does not prove that the game moves, so one more frame has to
        // advance the clock.
        float before = Time.Seconds;
        host.Step();
        Assert.True(Time.Seconds > before);
    }
}
