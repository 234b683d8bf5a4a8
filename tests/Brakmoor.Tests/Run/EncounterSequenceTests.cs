/*
 * Runs single encounters on a headless host with a controller that has no level, and measures
 * their delays in stepped frames. Since no event is active, every report to the controller ends in
 * the same log line, and counting that line is how the tests see reports. A test opens an
 * encounter, calls the decision directly instead of swiping, and steps until the report or the
 * figure appears. The moral figure is shared by the encounters of a test, so its angel and demon
 * show what an earlier decision left behind.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Run;

namespace Brakmoor.Tests.Run;

/// <summary>
/// The timed sequences after a swipe, on bare encounters: each runs on the same frames every time it is played,
/// a play over one still running starts from its beginning, and a warm decision's start makes nothing.
/// </summary>
public sealed class EncounterSequenceTests : IDisposable
{
    /// <summary>
    /// Must match the controller's own message; with other wording no report would be counted and
    /// the waits would run out.
    /// </summary>
    private const string NoEvent = "No active sublevel event to complete!";

    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();
    private readonly SublevelController controller;
    private readonly MoralFigure figure;

    public EncounterSequenceTests()
    {
        // Announced before the controller is made, because there is no level here for it to find.
        host.ExpectErrors("LevelController not found in the scene!");
        controller = new GameObject("controller").AddComponent<SublevelController>();
        figure = new GameObject("figure").AddComponent<MoralFigure>();
        figure.angel = new GameObject("angel");
        figure.demon = new GameObject("demon");
        host.Step();
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// A running total for the whole test, so callers compare it with an earlier value or with the
    /// number of rounds.
    /// </summary>
    private int Reports => log.Count(NoEvent);

    // Frames stepped from now until the condition holds.
    private int Until(Func<bool> condition, int maxFrames = 600)
    {
        // Stays 0 when the condition already holds. The default limit of 600 frames is ten
        // seconds.
        int frames = 0;
        for (; !condition(); frames++)
        {
            Assert.True(frames < maxFrames, "the moment never came");
            host.Step();
        }
        return frames;
    }

    // Seconds as frames of the host's step (a frame either side allowed).
    private static void AtFrame(float seconds, int frame) => Assert.InRange(frame, (int)MathF.Round(seconds * 60f) - 1, (int)MathF.Round(seconds * 60f) + 1);

    /// <summary>
    /// Counts what the current thread allocates during the call. The caller builds the delegate
    /// before the first reading, so its own memory is not included.
    /// </summary>
    private static long BytesOf(Action call)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        call();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private MoralChoice Stranger(int attackChance, int lootChance)
    {
        var moral = new GameObject("moral").AddComponent<MoralChoice>();
        moral.moralFigure = figure;
        moral.chanceToAttackForHelp = attackChance;
        moral.chanceToGetItemForKill = lootChance;
        host.Step();
        return moral;
    }

    [Theory]
    [InlineData(true, 1.9f)]
    [InlineData(false, 1.7f)]
    public void A_stranger_spared_or_killed_reports_on_the_same_frames_each_time_and_a_warm_decision_makes_nothing(bool help, float reportAt)
    {
        // With both chances at 0 helping starts no fight and killing brings no loot, which leaves
        // only the fixed delays.
        var moral = Stranger(attackChance: 0, lootChance: 0);
        var times = new List<(int report, int rise, int gone)>();
        long made = -1;
        // The first round warms things up. Each round overwrites the byte count, so the check at
        // the end sees only the third.
        for (int round = 0; round < 3; round++)
        {
            moral.Open(controller);
            int reports = Reports;
            made = BytesOf(help ? moral.Help : moral.KillAndLoot);
            int report = Until(() => Reports > reports);
            Assert.False(moral.IsOpen);
            // Each wait starts where the last one ended, so the sums count from the decision: when
            // helping, about 114 for the report, 120 for the rise and 270 for the end.
            int rise = report + Until(() => figure.Showing is not null);
            Assert.Equal(help ? MoralFigure.ShowAngel : MoralFigure.ShowDemon, figure.Showing);
            Assert.Equal(help, figure.angel!.ActiveSelf);
            Assert.Equal(!help, figure.demon!.ActiveSelf);
            int gone = rise + Until(() => figure.Showing is null);
            Assert.False(figure.angel.ActiveSelf || figure.demon.ActiveSelf);
            times.Add((report, rise, gone));
        }

        AtFrame(reportAt, times[0].report);
        AtFrame(2f, times[0].rise);
        AtFrame(4.5f, times[0].gone);
        // Compares all three frame numbers exactly. The tolerance of AtFrame applies only to the
        // first round.
        Assert.Equal(times[0], times[1]);
        Assert.Equal(times[0], times[2]);
        Assert.Equal(0, made);
    }

    [Theory]
    [InlineData(true, 2.4f)]
    [InlineData(false, 0.5f)]
    public void A_traveller_helped_or_left_reports_on_the_same_frames_each_time_and_a_warm_decision_makes_nothing(bool help, float reportAt)
    {
        var traveller = new GameObject("robbed").AddComponent<GetRobbed>();
        traveller.moralFigure = figure;
        traveller.chanceToGetRobbed = 0;
        host.Step();
        var reportedAt = new List<int>();
        long made = -1;
        for (int round = 0; round < 3; round++)
        {
            traveller.Open(controller);
            int reports = Reports;
            made = BytesOf(help ? traveller.Help : traveller.WalkAway);
            reportedAt.Add(Until(() => Reports > reports));
            Assert.False(traveller.IsOpen);
            // Runs well past the report, so a second one would be caught and the next round does
            // not overlap this one.
            host.AdvanceGameSeconds(5f);
            Assert.Equal(reports + 1, Reports);
        }
        AtFrame(reportAt, reportedAt[0]);
        Assert.All(reportedAt, frames => Assert.Equal(reportedAt[0], frames));
        Assert.Equal(0, made);
    }

    [Fact]
    public void A_decision_cut_off_by_the_level_s_end_goes_no_further_and_the_next_runs_whole()
    {
        var moral = Stranger(attackChance: 0, lootChance: 0);
        moral.Open(controller);
        moral.Help();
        // Stops well before the report due at 1.9 seconds; the three seconds after closing would
        // carry an uncancelled decision past it.
        host.AdvanceGameSeconds(0.5f);
        moral.CloseEncounter();
        host.AdvanceGameSeconds(3f);
        Assert.Equal(0, Reports);

        moral.Open(controller);
        moral.Help();
        // The full 1.9 seconds again: the half second already played is not credited to the new
        // decision.
        AtFrame(1.9f, Until(() => Reports == 1));
        host.AdvanceGameSeconds(3f);
        Assert.Equal(1, Reports);
    }

    [Fact]
    public void A_figure_played_over_one_showing_hides_it_and_rises_on_its_own_time()
    {
        figure.Play(MoralFigure.ShowAngel);
        AtFrame(2f, Until(() => figure.Showing is not null));
        // One second into a showing of 2.5, so the angel is still up when the demon is played.
        host.AdvanceGameSeconds(1f);

        figure.Play(MoralFigure.ShowDemon);
        Assert.Null(figure.Showing);
        Assert.False(figure.angel!.ActiveSelf);
        AtFrame(2f, Until(() => figure.Showing is not null));
        Assert.True(figure.demon!.ActiveSelf);
        // Measured from the demon's rise. The angel's own end would have fallen 1.5 seconds after
        // the second play, before the demon was up.
        AtFrame(2.5f, Until(() => figure.Showing is null));
        // Nothing of the first rise is left to hide or show the figure later.
        host.AdvanceGameSeconds(5f);
        Assert.Null(figure.Showing);
        Assert.False(figure.angel.ActiveSelf || figure.demon.ActiveSelf);

        // The angel has been played before in this test, so this play is a warm one.
        Assert.Equal(0, BytesOf(() => figure.Play(MoralFigure.ShowAngel)));
    }

    [Fact]
    public void A_campfire_heal_reports_half_a_second_after_the_choice_each_time_and_a_warm_choice_makes_nothing()
    {
        var fire = new GameObject("fire").AddComponent<AbilityOrHeal>();
        host.Step();
        long made = -1;
        for (int round = 0; round < 3; round++)
        {
            fire.Open(controller);
            made = BytesOf(fire.OnChooseHeal);
            Assert.False(fire.IsOpen);
            // The encounter closes at once, but the report waits for ResumeDelay. The total grows
            // by one a round, hence round + 1.
            AtFrame(AbilityOrHeal.ResumeDelay, Until(() => Reports == round + 1));
        }
        // A resume cut off by the level's end reports nothing.
        fire.Open(controller);
        fire.OnChooseHeal();
        fire.CloseEncounter();
        host.AdvanceGameSeconds(2f);
        // Still the three reports of the rounds: closing cancels the pending one.
        Assert.Equal(3, Reports);
        Assert.Equal(0, made);
    }
}
