/*
 * Checks the timed visuals: SpriteFader, which fades an object's sprites, StaggeredCardAnimator,
 * which starts two card entrances one after the other, and Fade, which covers and uncovers the
 * screen. Helpers build small scenes in a HeadlessHost, where time moves only as the test steps
 * it, so alpha and scale can be compared at known moments. A test starts an effect, moves the
 * clock, then reads the colours or scales and which callbacks ran. Two tests also count the bytes
 * allocated on the thread, and run a warm pass before measuring.
 */
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Tests.Core;

public class PresentationTests
{
    /// <summary>A world object with an opaque sprite and a half-transparent one on an inactive child.</summary>
    private static (SpriteFader fader, SpriteRenderer solid, SpriteRenderer half) FadedObject(HeadlessHost host)
    {
        SpriteFader? fader = null;
        SpriteRenderer? solid = null, half = null;
        host.Build(() =>
        {
            var go = new GameObject("Dropped Item");
            solid = go.AddComponent<SpriteRenderer>();
            solid.Color = new Color(1f, 0.5f, 0.25f, 1f);
            var child = new GameObject("Glow");
            child.Transform.SetParent(go.Transform, false);
            half = child.AddComponent<SpriteRenderer>();
            half.Color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
            // The fader has to find sprites on inactive children too, or this one would keep its
            // alpha of 0.5.
            child.SetActive(false);
            fader = go.AddComponent<SpriteFader>();
        });
        host.Step();
        return (fader!, solid!, half!);
    }

    [Fact]
    public void A_fade_out_scales_each_sprites_own_alpha_calls_back_once_and_a_second_one_calls_back_at_once()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05f };
        var (fader, solid, half) = FadedObject(host);
        int done = 0;

        fader.FadeOut(() => done++);
        host.Step(4);                          // 0.25 of 0.5 s (the first step ran when it started)

        // Each alpha is the sprite's own value times what is left of the fade: halfway, 1 becomes
        // 0.5 and 0.5 becomes 0.25. The other channels stay as they were.
        Assert.Equal(0.5f, solid.Color.A, 3);
        Assert.Equal(0.25f, half.Color.A, 3);
        Assert.Equal(0.2f, half.Color.R);
        Assert.Equal(0, done);
        host.AdvanceGameSeconds(0.5f);
        Assert.Equal(0f, solid.Color.A);
        Assert.Equal(0f, half.Color.A);
        Assert.Equal(1, done);
        Assert.True(fader.IsFadedOut);

        // Already faded out, so there is nothing to wait for: the callback runs inside the call
        // and the alphas stay at 0.
        fader.FadeOut(() => done++);
        Assert.Equal(2, done);
        Assert.Equal(0f, solid.Color.A);

        // Enabled again, every sprite is back at its own colour.
        fader.GameObject.SetActive(false);
        fader.GameObject.SetActive(true);
        Assert.Equal(0.5f, half.Color.A);
        Assert.Equal(1f, solid.Color.A);
        Assert.False(fader.IsFadedOut);
    }

    /// <summary>An opponent-like figure: hidden at build, many sprites (some on a hidden skin), its fader prepared then.</summary>
    private static (SpriteFader fader, SpriteRenderer first) PreparedFigure(HeadlessHost host, int sprites)
    {
        GameObject? go = null;
        SpriteRenderer? first = null;
        host.Build(() =>
        {
            go = new GameObject("Enemy");
            // Hidden before the parts and the fader are added, so the fader does not become active
            // while the figure is being built.
            go.SetActive(false);
            for (int i = 0; i < sprites; i++)
            {
                var part = new GameObject("Part");
                part.Transform.SetParent(go.Transform, false);
                var r = part.AddComponent<SpriteRenderer>();
                r.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
                first ??= r;
                // Hides 20 of 60 parts, the very first among them, so the colours checked through
                // first belong to an inactive sprite.
                if (i % 3 == 0) part.SetActive(false);
            }
            Brakmoor.Run.InteractionObject.PrepareFigure(go);
        });
        host.Step();
        return (go!.GetComponent<SpriteFader>()!, first!);
    }

    [Fact]
    public void A_figure_prepared_at_build_takes_its_sprites_and_their_colours_at_its_first_fade_without_allocating()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05f };
        var (warm, _) = PreparedFigure(host, 60);
        var (fader, first) = PreparedFigure(host, 60);
        Assert.Equal(Brakmoor.Run.InteractionObject.FadeTime, fader.fadeDuration);
        warm.GameObject.SetActive(true);
        // Runs the same code on another figure, so the one-time costs of a first call fall outside
        // the measured one.
        warm.SetAlpha(0.5f);

        // Woken by its fight, it takes nothing yet: a colour set meanwhile is what the first fade starts from.
        fader.GameObject.SetActive(true);
        Assert.Empty(fader.spriteRenderers);
        first.Color = new Color(1f, 0f, 0f, 0.8f);
        // The counter covers the current thread. Only the fade call may stand between the two
        // readings, as an assertion there could add bytes of its own.
        long before = GC.GetAllocatedBytesForCurrentThread();
        fader.SetAlpha(0.5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(60, fader.spriteRenderers.Count);
        // 0.8 times 0.5 is 0.4: the fade started from the colour set after waking, not from the
        // alpha of 1 given at build.
        Assert.Equal(0.4f, first.Color.A, 3);
        Assert.Equal(1f, first.Color.R);
        // Shown again, each sprite is back at the colour it had at that first fade.
        fader.GameObject.SetActive(false);
        fader.GameObject.SetActive(true);
        Assert.Equal(0.8f, first.Color.A, 3);
    }

    // A fade started from the callback of the one ending runs whole; once warm, fading out and in again makes nothing,
    // and a copy fades its own sprites.
    [Fact]
    public void A_fade_chained_from_a_callback_runs_whole_and_a_warm_fade_makes_nothing()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05f };
        var (fader, solid, _) = FadedObject(host);
        int rounds = 0;
        // Both delegates are made once, out here. A capturing lambda written inside Round would
        // allocate at every call and spoil the zero measured below.
        Action fadeIn = () => rounds++;
        Action outThenIn = () => fader.FadeIn(fadeIn);
        void Round()
        {
            fader.FadeOut(outThenIn);
            host.AdvanceGameSeconds(1.2f);
        }

        fader.FadeOut(outThenIn);
        host.AdvanceGameSeconds(0.5f);
        Assert.True(solid.Color.A < 0.2f); // the fade in has begun from nothing
        // Three more frames must show a value in between. If the ending fade stopped the one begun
        // in its callback, the alpha would stay near 0.
        host.Step(3);
        Assert.InRange(solid.Color.A, 0.2f, 0.9f);
        host.AdvanceGameSeconds(0.5f);
        Assert.Equal((1, 1f), (rounds, solid.Color.A));
        Round();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, rounds);

        // The copy's sprite goes to 0 while the original stays at 1. A copied list still pointing
        // at the original's renderers would dim the wrong object.
        var copy = EngineObject.Instantiate(fader.GameObject).GetComponent<SpriteFader>()!;
        var copied = copy.GetComponent<SpriteRenderer>()!;
        host.Step();
        copy.FadeOut(null);
        host.AdvanceGameSeconds(1f);
        Assert.Equal((0f, 1f), (copied.Color.A, solid.Color.A));
    }

    [Fact]
    public void On_an_inactive_object_a_fade_out_calls_back_at_once_and_changes_nothing()
    {
        using var host = new HeadlessHost();
        var (fader, solid, _) = FadedObject(host);
        fader.GameObject.SetActive(false);
        int done = 0;

        // No fade runs on an inactive object, so the callback comes at once and a caller waiting
        // for it is not left hanging. The fader does not count as faded out afterwards.
        fader.FadeOut(() => done++);

        Assert.Equal(1, done);
        Assert.Equal(1f, solid.Color.A);
        Assert.False(fader.IsFadedOut);
    }

    [Fact]
    public void A_replaced_or_interrupted_fade_drops_its_callback_and_an_interrupted_one_stays_part_faded_until_enabled()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05f };
        var (fader, solid, _) = FadedObject(host);
        var calls = new List<string>();

        fader.FadeOut(() => calls.Add("first"));
        host.Step(2);
        fader.FadeOut(() => calls.Add("second"));
        host.AdvanceGameSeconds(1f);
        Assert.Equal(["second"], calls);

        // Needed before the third fade: a fader already faded out calls back at once, and "third"
        // would land in the list.
        fader.ResetAlpha();
        fader.FadeOut(() => calls.Add("third"));
        host.Step(2);
        float partial = solid.Color.A;
        // Deactivating stops the fade where it stands, about 0.7 after three frames of 0.05 s in a
        // fade of 0.5 s.
        fader.GameObject.SetActive(false);
        host.AdvanceGameSeconds(1f);
        Assert.Equal(["second"], calls);
        Assert.Equal(partial, solid.Color.A);
        Assert.InRange(partial, 0.1f, 0.9f);
        fader.GameObject.SetActive(true);
        Assert.Equal(1f, solid.Color.A);
    }

    [Fact]
    public void Fade_out_and_hide_hides_the_object_then_calls_back()
    {
        using var host = new HeadlessHost();
        var (fader, _, _) = FadedObject(host);
        // Starts as true, so a callback that never ran fails the check as well.
        bool activeAtCallback = true;

        fader.FadeOutAndHide(() => activeAtCallback = fader.GameObject.ActiveSelf);
        host.AdvanceGameSeconds(0.6f);

        Assert.False(activeAtCallback);
        Assert.False(fader.GameObject.ActiveSelf);
    }

    /// <summary>A card whose one-second entrance scales it from 0 to 1.</summary>
    private static Animator EnteringCard(string name)
    {
        var go = new GameObject(name);
        var controller = new AnimatorController(name);
        // The scale equals the seconds played, so reading it tells how far the entrance has come.
        controller.AddState("Enter", new AnimationClip("Enter", 1f).Add("", AnimationProperty.ScaleX, (0f, 0f), (1f, 1f)));
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_left_card_enters_at_once_and_the_right_one_a_tenth_of_a_second_of_game_time_later(bool withLeft)
    {
        using var host = new HeadlessHost { FrameSeconds = 0.01f };
        StaggeredCardAnimator? stagger = null;
        Animator? left = null, right = null;
        host.Build(() =>
        {
            left = EnteringCard("Left Card");
            right = EnteringCard("Right Card");
            stagger = new GameObject("Panel").AddComponent<StaggeredCardAnimator>();
            stagger.leftCardAnimator = withLeft ? left : null;
            stagger.rightCardAnimator = right;
        });
        // Lets both entrances play out. From a resting scale of 1, a fall towards 0 shows that an
        // entrance has started again.
        host.AdvanceGameSeconds(2f);
        Assert.Equal(1f, right!.Transform.LocalScale.X, 3);

        float start = Time.Seconds;
        stagger!.PlayCardAnimations();
        // The left card is back at 0 inside the call, before any step. Left unassigned it stays at
        // 1, and the right card must keep its delay all the same.
        Assert.Equal(withLeft ? 0f : 1f, left!.Transform.LocalScale.X, 3);

        Time.TimeScale = 0f;
        // Thirty frames with the clock stopped, 0.3 s at this frame length. The right card must
        // not start, so its delay counts neither frames nor real time.
        host.Step(30);
        Assert.Equal(1f, right.Transform.LocalScale.X, 3);
        Time.TimeScale = 1f;
        Assert.True(host.RunUntil(() => right.Transform.LocalScale.X < 0.5f, 1f));
        // The delay of 0.1 s may run over by up to two frames of 0.01 s, with a little slack for
        // rounding.
        Assert.InRange(Time.Seconds - start, 0.099f, 0.121f);
    }

    [Fact]
    public void The_fade_sequence_covers_after_its_first_delay_uncovers_after_its_second_and_a_new_one_replaces_it()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.02f };
        Fade? fade = null;
        host.Build(() => fade = FadeOverlayBuilder.Build());
        host.Step();
        Assert.Same(fade, Fade.instance);
        var cover = fade!.fadeAnimator!.GetComponent<Image>()!;

        fade.StartFadeInAnimation(0.5f, 2f);
        host.AdvanceGameSeconds(0.3f);
        fade.StartFadeInAnimation(0.5f, 2f);      // starts the wait again
        // Now 0.7 s after the first call and 0.4 s after the second. The first wait of 0.5 s would
        // be over, so an alpha of 0 shows that it was replaced.
        host.AdvanceGameSeconds(0.4f);
        Assert.Equal(0f, cover.Color.A, 3);
        host.AdvanceGameSeconds(0.9f);             // covered 0.5 s after the second call's delay
        Assert.Equal(1f, cover.Color.A, 3);
        // Now 3.3 s after the second call, past both delays of 0.5 s and 2 s, with time left for
        // the cover to clear.
        host.AdvanceGameSeconds(2f);
        Assert.Equal(0f, cover.Color.A, 3);
    }
}
