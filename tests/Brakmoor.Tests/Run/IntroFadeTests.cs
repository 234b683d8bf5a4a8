/*
 * Checks the intro card's timeline: when it starts the level, when it fades and hides, and how a
 * skip cuts it short. Show builds the card inactive, sets its offset and callback and then
 * activates it; each activation runs the timeline anew. By default the level starts at 1 s, the
 * card stays full until 3 s and is gone at 4 s. The tests move game time by hand and read the
 * alpha, the active flag and the list of start times.
 */
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Run;

namespace Brakmoor.Tests.Run;

public sealed class IntroFadeTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private IntroFade intro = null!;
    /// <summary>
    /// One entry for each start of the level, in seconds since shownAt, so the length of the list
    /// also shows a start that came twice.
    /// </summary>
    private readonly List<double> starts = new();
    private double shownAt;

    public void Dispose() => host.Dispose();

    private void Show(float levelStartOffset = 2f)
    {
        host.Build(() =>
        {
            var go = new GameObject("Intro");
            // Kept inactive until the offset and the callback are set, so that the timeline begins
            // with both in place.
            go.SetActive(false);
            intro = go.AddComponent<IntroFade>();
            intro.levelStartOffset = levelStartOffset;
            intro.onLevelStart = () => starts.Add(Time.SecondsAsDouble - shownAt);
        });
        host.Step();
        // Taken right before the card is shown, so that start times count from the showing and not
        // from the building of the scene.
        shownAt = Time.SecondsAsDouble;
        intro.GameObject.SetActive(true);
    }

    private bool Gone => !intro.GameObject.ActiveSelf;

    [Fact]
    public void With_the_defaults_the_level_starts_at_one_second_and_the_card_is_gone_at_four()
    {
        Show();
        host.AdvanceGameSeconds(0.95f);
        Assert.Empty(starts);
        host.AdvanceGameSeconds(0.1f);
        Assert.Single(starts);
        Assert.InRange(starts[0], 1.0, 1.05);
        // 0.95 + 0.1 + 1.9 = 2.95 s, just short of the closing fade at 3 s.
        host.AdvanceGameSeconds(1.9f); // 2.95 s: still fully shown
        Assert.Equal(1f, intro.Alpha);
        host.AdvanceGameSeconds(0.55f); // half way through the closing fade
        Assert.InRange(intro.Alpha, 0.4f, 0.6f);
        Assert.False(Gone);
        host.AdvanceGameSeconds(0.55f); // 4.05 s
        Assert.True(Gone);
        Assert.Single(starts);
    }

    [Fact]
    public void A_skip_before_the_start_starts_the_level_at_once_and_fades_in_three_tenths()
    {
        Show();
        host.AdvanceGameSeconds(0.5f);
        intro.OnSkipClicked();
        // No time has passed since the skip: the level is started inside the call itself, not in a
        // later frame.
        Assert.Single(starts);
        // 0.25 s is still inside the 0.3 s fade, and the next 0.1 s takes it past the end.
        host.AdvanceGameSeconds(0.25f);
        Assert.False(Gone);
        host.AdvanceGameSeconds(0.1f);
        Assert.True(Gone);
        host.AdvanceGameSeconds(1f); // the sequence's own start at 1 s is gone with it
        Assert.Single(starts);
    }

    [Fact]
    public void A_skip_after_the_start_starts_nothing_more_and_fades_from_full()
    {
        Show();
        host.AdvanceGameSeconds(2f);
        intro.OnSkipClicked();
        host.Step();
        Assert.InRange(intro.Alpha, 0.85f, 0.99f); // a 0.3 s fade from 1, one frame in
        host.AdvanceGameSeconds(0.32f);
        Assert.True(Gone);
        Assert.Single(starts);
    }

    [Fact]
    public void A_skip_during_the_closing_fade_fades_on_from_where_it_is()
    {
        Show();
        host.AdvanceGameSeconds(3.4f);
        float at = intro.Alpha;
        // The closing fade runs from 3 s to 4 s, so at 3.4 s about 0.6 is left.
        Assert.InRange(at, 0.5f, 0.7f);
        intro.OnSkipClicked();
        host.Step();
        // A fade begun again from 1 would stand at 0.85 or more after one frame, above the 0.7
        // that the alpha can have here.
        Assert.InRange(intro.Alpha, at * 0.85f, at); // from its alpha, not from 1
        host.AdvanceGameSeconds(0.32f);
        Assert.True(Gone);
    }

    [Fact]
    public void An_offset_longer_than_the_intro_starts_the_level_in_the_next_frame()
    {
        // The start lies the offset before the closing fade: 3 − 2 = 1 s by default, but 3 − 5 is
        // already past. It then comes with the next frame, and the fade keeps its own time.
        Show(levelStartOffset: 5f);
        Assert.Empty(starts);
        host.Step();
        Assert.Single(starts);
        host.AdvanceGameSeconds(2.95f);
        Assert.Equal(1f, intro.Alpha);
        host.AdvanceGameSeconds(0.2f);
        Assert.True(intro.Alpha < 1f);
    }

    // The closing fade, the first and again, and a skip's fade start the one fade made with the card: none
    // allocates, and each takes its time from where the alpha stands.
    [Fact]
    public void The_closing_fade_and_a_skip_s_fade_allocate_nothing()
    {
        // The first fade, up to its last frame (the host's first routine to end then makes the scheduler's spare room).
        Show();
        host.AdvanceGameSeconds(2.9f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Measured from 2.9 s to 3.95 s, so the fade begins inside the span but does not end in
        // it. The alpha is kept in a local and checked afterwards, so that nothing the asserts
        // allocate is counted.
        host.AdvanceGameSeconds(0.6f);
        float halfWay = intro.Alpha;
        host.AdvanceGameSeconds(0.45f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(halfWay, 0.4f, 0.6f);
        Assert.False(Gone);
        host.AdvanceGameSeconds(0.15f);
        Assert.True(Gone);

        // An unmeasured round with a skip, so that the rounds below run warm.
        intro.GameObject.SetActive(true);
        host.AdvanceGameSeconds(3.5f);
        intro.OnSkipClicked();
        host.AdvanceGameSeconds(0.5f);
        Assert.True(Gone);
        intro.GameObject.SetActive(true);
        host.AdvanceGameSeconds(2.9f);
        before = GC.GetAllocatedBytesForCurrentThread();
        // From 2.9 s to 4.1 s: this time the whole fade is measured, with its end and the hiding
        // of the card.
        host.AdvanceGameSeconds(1.2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(Gone);

        intro.GameObject.SetActive(true);
        host.AdvanceGameSeconds(3.5f);
        float at = intro.Alpha;
        before = GC.GetAllocatedBytesForCurrentThread();
        intro.OnSkipClicked();
        host.Step();
        float next = intro.Alpha;
        host.AdvanceGameSeconds(0.32f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(next, at * 0.85f, at);
        Assert.True(Gone);
    }

    [Fact]
    public void Showing_again_restarts_the_card_and_allows_one_more_start()
    {
        Show();
        host.AdvanceGameSeconds(4.1f);
        Assert.True(Gone);
        intro.GameObject.SetActive(true);
        // Showing the card puts the alpha back to 1 at once, before a frame has run.
        Assert.Equal(1f, intro.Alpha);
        host.AdvanceGameSeconds(1.1f);
        Assert.Equal(2, starts.Count);
    }
}
