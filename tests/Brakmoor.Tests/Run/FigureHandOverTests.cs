using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Tweening;
using Brakmoor.Run;
using Brakmoor.Tests.Battle;

namespace Brakmoor.Tests.Run;

public class FigureHandOverTests
{
    private sealed class Rig : IDisposable
    {
        public readonly BattleScene scene;
        public InteractionObject carrier = null!;
        public Transform home = null!;
        public Quaternion homeRotation;

        public Rig()
        {
            scene = new BattleScene(extra: s =>
            {
                home = new GameObject("Opponents").Transform;
                home.Position = new Vector3(0f, 0f, 2f);
                s.trader.Transform.SetParent(home, false);
                s.trader.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
                s.trader.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
                homeRotation = s.trader.Transform.LocalRotation;
                var body = new GameObject("Body");
                body.Transform.SetParent(s.trader.Transform, false);
                body.AddComponent<SpriteRenderer>();
                var go = new GameObject("InteractionObject");
                var prop = new GameObject("TraderProp");
                prop.Transform.SetParent(go.Transform, false);
                carrier = go.AddComponent<InteractionObject>();
                carrier.battle = s.battle;
                carrier.interactionObjects = [new InteractionObjectType(SublevelEventType.Trader, prop)];
            });
            scene.host.FrameSeconds = 1f / 60f;
        }

        // The trader rides in on the world's turn, stopped a little off its place and turned.
        public Transform Arrive()
        {
            carrier.InitTrader(new EnemyData());
            carrier.Transform.Position = new Vector3(1.5f, 0.2f, 3f);
            carrier.Transform.LocalEulerAngles = new Vector3(0f, 0f, 20f);
            return scene.trader.Transform;
        }

        public void Dispose() => scene.Dispose();
    }

    // The figure steps from where the world stopped to its place as the one-off move and turn did, frame by frame,
    // and ends on its place.
    [Fact]
    public void The_figure_steps_to_its_place_as_a_move_and_a_turn_of_its_own_would()
    {
        using var rig = new Rig();
        var figure = rig.Arrive();
        Assert.Same(figure.GameObject, rig.carrier.CarriedFigure);
        rig.carrier.HandOverFigure();
        Assert.Same(rig.home, figure.Parent);

        var twin = new GameObject("twin").Transform;
        twin.SetParent(rig.home, false);
        twin.LocalPosition = figure.LocalPosition;
        twin.LocalRotation = figure.LocalRotation;
        twin.TweenLocalMove(new Vector3(0.5f, 0f, 0f), InteractionObject.StepInTime);
        twin.TweenLocalRotate(Euler.ToEuler(rig.homeRotation), InteractionObject.StepInTime);
        for (int f = 0; f < 30; f++)
        {
            rig.scene.host.Step();
            Assert.True(twin.LocalPosition == figure.LocalPosition, $"frame {f}: {twin.LocalPosition} vs {figure.LocalPosition}");
            Assert.True(twin.LocalRotation == figure.LocalRotation, $"frame {f}: {twin.LocalRotation} vs {figure.LocalRotation}");
        }
        Assert.Equal(new Vector3(0.5f, 0f, 0f), figure.LocalPosition);
        Assert.False(Tweens.IsTweening(figure));
    }

    // Hidden during its step, the figure is put back on its place and stays there; once warm, an encounter's
    // hand-over and step make nothing.
    [Fact]
    public void A_hidden_figure_stops_its_step_and_a_warm_hand_over_allocates_nothing()
    {
        using var rig = new Rig();
        var figure = rig.Arrive();
        rig.carrier.HandOverFigure();
        rig.scene.host.Step(5);
        rig.carrier.HideNow();
        var homePosition = figure.LocalPosition;
        rig.scene.host.Step(30);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), homePosition);
        Assert.Equal(homePosition, figure.LocalPosition);

        rig.Arrive();
        rig.carrier.HandOverFigure();
        rig.scene.host.Step(30);
        rig.Arrive();
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.carrier.HandOverFigure();
        rig.scene.host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), figure.LocalPosition);
    }
    // After each event its figure fades out, hides and the road is told; once warm, that hide makes nothing.
    [Fact]
    public void A_warm_hide_after_an_event_fades_the_figure_then_hides_it_and_calls_back_without_allocating()
    {
        using var rig = new Rig();
        int told = 0;
        Action after = () => told++;
        long Hide(int round)
        {
            var figure = rig.Arrive();
            rig.carrier.HandOverFigure();
            rig.scene.host.Step(30);
            var sprites = figure.GameObject.GetComponentsInChildren<SpriteRenderer>(true);
            Assert.NotEmpty(sprites);
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.carrier.HideWithAnimation(after);
            rig.scene.host.Step(15);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Half way: fading, still shown, the road not yet told.
            Assert.Equal(round, told);
            Assert.True(figure.GameObject.ActiveSelf);
            Assert.InRange(sprites[0].Color.A, 0.01f, 0.99f);
            before = GC.GetAllocatedBytesForCurrentThread();
            rig.scene.host.Step(30);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(round + 1, told);
            Assert.False(figure.GameObject.ActiveSelf);
            Assert.False(rig.carrier.GameObject.ActiveSelf);
            Assert.Same(rig.home, figure.Parent);
            Assert.Equal(1f, sprites[0].Color.A);
            return allocated;
        }
        Hide(0);
        Hide(1);
        Assert.Equal(0, Hide(2));
    }

    // The hide's kept call is made with the object: the first event's hide makes nothing for it.
    [Fact]
    public void The_first_hide_after_an_event_calls_back_through_a_call_made_with_the_object()
    {
        using var rig = new Rig();
        int told = 0;
        var figure = rig.Arrive();
        rig.carrier.HandOverFigure();
        rig.scene.host.Step(30);
        // Its fader set up as the scene is built: the fade's own body is made then.
        (figure.GameObject.GetComponent<SpriteFader>() ?? figure.GameObject.AddComponent<SpriteFader>()).ReserveForSprites();
        Action after = () => told++;

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.carrier.HideWithAnimation(after);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        rig.scene.host.Step(120);

        Assert.Equal(1, told);
        Assert.False(figure.GameObject.ActiveSelf);
        Assert.Equal(0, allocated);
    }
}
