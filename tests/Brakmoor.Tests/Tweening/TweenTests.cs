/*
 * Checks tweens: the easing curves on their own, then moves, rotations, fades, colours and plain
 * values, delayed calls, sequences, loops and kills. Each test that plays tweens makes a
 * HeadlessHost, starts tweens on fresh objects or local variables, advances the host by game or
 * real seconds and reads what has been written so far. The expected numbers follow from start,
 * end, duration and ease. Time.TimeScale is static, so the tests that set it to zero put it back
 * to 1 in a finally block.
 */
using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.Tweening;
using Brakmoor.Platform.UI;

namespace Brakmoor.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// The rows can be worked by hand: InOutCubic at 0.75 is 1 - 0.5^3 / 2 = 0.9375, and OutQuint
    /// at 0.5 is 1 - 0.5^5 = 0.96875. The back and elastic rows lie outside 0 to 1, so clamping the
    /// eased value would break them.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InBack, 0.2f, -0.0464506f)]
    [InlineData(Ease.OutBack, 0.8f, 1.0464506f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.InElastic, 0.9f, -0.25f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void Eases_give_their_curve_at_chosen_times(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
        // The ends are compared without tolerance, so an ease must start and finish exactly on its
        // limits.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    /// <summary>
    /// Over 10 units, OutCubic at a quarter gives 1 - 0.75^3 = 0.578125, so X is 5.78125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 5f)]
    [InlineData(Ease.InQuad, 0.5f, 2.5f)]
    [InlineData(Ease.OutCubic, 0.25f, 5.78125f)]
    public void A_move_is_where_its_ease_says_after_its_delay(Ease ease, float atProgress, float expectedX)
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05f };
        var go = new GameObject("mover");
        go.Transform.TweenMove(new Vector3(10f, 0f, 0f), 2f).SetEase(ease).SetDelay(1f);

        host.AdvanceGameSeconds(0.5f);
        Assert.Equal(0f, go.Transform.Position.X);
        // Half a second of delay is still left, then come 2 * atProgress seconds of the move: at
        // 0.5 that makes 1.5 seconds more.
        host.AdvanceGameSeconds(0.5f + 2f * atProgress);

        Assert.Equal(expectedX, go.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData("rotate", 60f)]             // world angle: from the parent's 30 degrees to 90
    [InlineData("local rotate", 45f)]
    [InlineData("anchored position", 150f)]
    [InlineData("float", 3f)]
    public void Each_kind_of_tween_is_half_way_at_half_its_time_and_at_its_end_after(string kind, float halfWay)
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        var parent = new GameObject("parent");
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        var go = new GameObject("target");
        // With false the child keeps its own zero rotation, so it starts at a world angle of 30
        // and a local angle of 0. That is why the two rotation rows expect different half-way
        // values.
        go.Transform.SetParent(parent.Transform, false);
        var panel = UI.UiFixture.Rect(UI.UiFixture.MakeCanvas().Transform, "panel", new Vector2(100f, 100f), new Vector2(100f, 0f));
        float value = 0f;
        Tween tween;
        Func<float> read;
        float end;
        switch (kind)
        {
            case "rotate":
                tween = go.Transform.TweenRotate(new Vector3(0f, 0f, 90f), 1f);
                read = () => go.Transform.EulerAngles.Z;
                end = 90f;
                break;
            case "local rotate":
                tween = go.Transform.TweenLocalRotate(new Vector3(0f, 0f, 90f), 1f);
                read = () => go.Transform.LocalEulerAngles.Z;
                end = 90f;
                break;
            case "anchored position":
                tween = panel.TweenAnchorPos(new Vector2(200f, 0f), 1f);
                read = () => panel.AnchoredPosition.X;
                end = 200f;
                break;
            default:
                tween = Tweens.Float(2f, 4f, 1f, v => value = v);
                read = () => value;
                end = 4f;
                break;
        }
        tween.SetEase(Ease.Linear);

        host.AdvanceGameSeconds(0.5f);
        Assert.Equal(halfWay, read(), 2);
        // This runs to 1.5 seconds, past the one-second duration, so the value must stop at its
        // end and not overshoot.
        host.AdvanceGameSeconds(1f);
        Assert.Equal(end, read(), 2);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_delayed_call_fires_once_and_a_real_time_one_also_while_paused()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        int game = 0, real = 0;
        Tweens.DelayedCall(0.5f, () => game++);
        Tweens.DelayedCall(0.5f, () => real++).SetRealTime();

        Time.TimeScale = 0f;
        // One real second passes the 0.5 second mark of both calls, but game time stands still, so
        // only the real-time one fires.
        try { host.AdvanceRealSeconds(1f); }
        finally { Time.TimeScale = 1f; }
        Assert.Equal((0, 1), (game, real));
        host.AdvanceGameSeconds(2f);
        Assert.Equal((1, 1), (game, real));
    }

    [Fact]
    public void At_time_scale_zero_game_time_tweens_stop_and_real_time_tweens_go_on()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.1f };
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var group = new GameObject("panel");
        group.Transform.SetParent(canvasGo.Transform, false);
        var cg = group.AddComponent<CanvasGroup>();
        var game = new GameObject("game");
        game.Transform.TweenScale(2f, 1f).SetEase(Ease.Linear);
        cg.TweenFade(0f, 1f).SetEase(Ease.Linear).SetRealTime();

        Time.TimeScale = 0f;
        try
        {
            host.AdvanceRealSeconds(0.5f);
            Assert.Equal(1f, game.Transform.LocalScale.X, 4);
            Assert.Equal(0.5f, cg.Alpha, 3);
        }
        finally { Time.TimeScale = 1f; }
        // Game time starts again and real time goes on with it: the scale gets half way from 1 to
        // 2, while the fade has now had its full second.
        host.AdvanceGameSeconds(0.5f);
        Assert.Equal(1.5f, game.Transform.LocalScale.X, 3);
        Assert.Equal(0f, cg.Alpha, 3);
    }

    [Fact]
    public void A_sequence_runs_appended_joined_and_inserted_steps_with_callbacks_in_order()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.25f };
        var log = new List<string>();
        float a = 0f, b = 0f;
        // The timeline: a runs from 0 to 1, b joins it at 0 and ends at 0.5, the callback stands
        // at 1, and the interval stretches the end to 1.5. The callback inserted at 0.25 is added
        // last but fires first, without moving the other steps.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add($"a done {Time.Seconds:0.00}")))
            .Join(Tweens.To(() => b, v => b = v, 2f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"callback {Time.Seconds:0.00}"))
            .AppendInterval(0.5f)
            .InsertCallback(0.25f, () => log.Add($"early {Time.Seconds:0.00}"));
        seq.OnComplete(() => log.Add($"sequence done {Time.Seconds:0.00}"));

        host.AdvanceGameSeconds(0.5f);
        Assert.Equal(0.5f, a, 4);
        Assert.Equal(2f, b, 4);
        host.AdvanceGameSeconds(2f);

        Assert.Equal(["early 0.25", "a done 1.00", "callback 1.00", "sequence done 1.50"], log);
        Assert.Equal(1.5f, seq.Duration, 4);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth_and_endless_ones_stop_when_killed_by_target()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05f };
        var go = new GameObject("bob");
        // A count of -1 loops without end. Each pass takes a second, up to 4 and then back, so Y
        // is 2 at 1.5 seconds and 1 at 1.75.
        go.Transform.TweenLocalMove(new Vector3(0f, 4f, 0f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        host.AdvanceGameSeconds(1.5f);
        Assert.Equal(2f, go.Transform.LocalPosition.Y, 3); // half way back
        host.AdvanceGameSeconds(0.25f);
        Assert.Equal(1f, go.Transform.LocalPosition.Y, 3);

        // The kill returns how many tweens it stopped and leaves Y where it was.
        Assert.Equal(1, go.Transform.KillTweens());
        host.AdvanceGameSeconds(0.5f);
        Assert.Equal(1f, go.Transform.LocalPosition.Y, 3);
        Assert.False(Tweens.IsTweening(go.Transform));
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_a_destroyed_target_just_stops()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        bool completed = false;
        a.Transform.TweenScale(3f, 5f).OnComplete(() => completed = true);
        var b = new GameObject("b");
        bool bCompleted = false;
        b.Transform.TweenMove(Vector3.One, 1f).OnComplete(() => bCompleted = true);
        host.Step();

        // Only one frame of the five seconds has run, so a scale of 3 can come from this kill
        // alone, which also raises OnComplete.
        Tweens.Kill(a.Transform, complete: true);
        EngineObject.Destroy(b);
        // Two seconds outlast b's one-second move, so a completion would have shown by now.
        host.AdvanceGameSeconds(2f);

        Assert.Equal(3f, a.Transform.LocalScale.X);
        Assert.True(completed);
        Assert.False(bCompleted);
    }

    [Fact]
    public void A_fade_and_a_colour_tween_change_only_their_own_channels()
    {
        using var host = new HeadlessHost { FrameSeconds = 0.05f };
        var go = new GameObject("img");
        var image = go.AddComponent<Image>();
        image.Color = new Brakmoor.Platform.Color(1f, 0.5f, 0.25f, 1f);
        image.TweenFade(0.2f, 1f).SetEase(Ease.Linear);
        var label = new GameObject("t").AddComponent<Label>();
        label.Color = Brakmoor.Platform.Color.Black;
        label.TweenColor(Brakmoor.Platform.Color.White, 1f).SetEase(Ease.Linear);

        host.AdvanceGameSeconds(0.5f);

        // Compared exactly: the fade must leave red, green and blue untouched. Alpha goes from 1
        // to 0.2 and is 0.6 half way.
        Assert.Equal((1f, 0.5f, 0.25f), (image.Color.R, image.Color.G, image.Color.B));
        Assert.Equal(0.6f, image.Color.A, 3);
        Assert.Equal(0.5f, label.Color.G, 3);
        Assert.Equal(1f, label.Color.A, 3);
    }
}
