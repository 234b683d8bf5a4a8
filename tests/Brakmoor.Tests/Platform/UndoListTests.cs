using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Platform;

/// <summary>Each subscription is written once: its undo, registered beside it, runs when the component goes off or away.</summary>
public class UndoListTests
{
    internal sealed class Source
    {
        public event Action? Ping;
        public int Listeners => Ping?.GetInvocationList().Length ?? 0;
    }

    internal sealed class Listener : Component
    {
        public Source source = null!;
        public readonly List<string> log = new();

        protected override void Awake()
        {
            source.Ping += Heard;
            UndoOnDestroy(() => source.Ping -= Heard);
            UndoOnDestroy(() => log.Add("undo awake"));
        }

        protected override void OnEnable()
        {
            source.Ping += HeardWhileOn;
            UndoOnDisable(() => source.Ping -= HeardWhileOn);
            UndoOnDisable(() => log.Add("undo enable"));
        }

        protected override void OnDisable() => log.Add("disable");

        protected override void OnDestroy() => log.Add("destroy");

        private void Heard() => log.Add("heard");

        private void HeardWhileOn() => log.Add("heard while on");
    }

    [Fact]
    public void Disabling_undoes_what_enabling_did_each_time_and_destroying_undoes_the_rest_after_the_callbacks()
    {
        using var host = new HeadlessHost();
        var source = new Source();
        var go = new GameObject("listener");
        go.SetActive(false);
        var listener = go.AddComponent<Listener>();
        listener.source = source;
        go.SetActive(true);
        Assert.Equal(2, source.Listeners);

        go.SetActive(false);
        Assert.Equal(1, source.Listeners);
        go.SetActive(true);
        listener.Enabled = false;
        listener.Enabled = true;
        Assert.Equal(2, source.Listeners);
        Assert.Equal(["disable", "undo enable", "disable", "undo enable"], listener.log);

        listener.log.Clear();
        EngineObject.Destroy(go);
        host.Step();
        Assert.Equal(0, source.Listeners);
        Assert.Equal(["disable", "undo enable", "destroy", "undo awake"], listener.log);
    }

    [Fact]
    public void A_copy_subscribes_for_itself_and_leaves_the_originals_undos_alone()
    {
        using var host = new HeadlessHost();
        var source = new Source();
        var go = new GameObject("listener");
        go.SetActive(false);
        go.AddComponent<Listener>().source = source;
        go.SetActive(true);

        var copy = EngineObject.Instantiate(go);
        Assert.Equal(4, source.Listeners);
        EngineObject.Destroy(copy);
        host.Step();
        Assert.Equal(2, source.Listeners);
    }

    [Fact]
    public void A_follower_releases_its_old_source_when_it_switches_newest_first_and_past_a_failing_undo()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("An undo of a subscription failed");
        var order = new List<int>();
        var followed = new Subscriptions();
        followed.Add(() => order.Add(1));
        followed.Add(() => throw new InvalidOperationException("gone"));
        followed.Add(() => order.Add(3));
        Assert.True(followed.Any);

        followed.Release();
        followed.Release();

        Assert.Equal([3, 1], order);
        Assert.False(followed.Any);
        Assert.Single(host.ErrorLines);
    }
}
