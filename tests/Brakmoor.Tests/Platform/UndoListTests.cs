/*
 * Tests the undo lists that pair an event subscription with its removal, both through a
 * component's UndoOnDisable and UndoOnDestroy and through Subscriptions used directly. Small
 * sources report how many handlers are attached, and the components log or count what reaches
 * them. From these the tests see that undos run once, newest first, past a failing one, and that a
 * copied component does not share them. Two tests measure allocated bytes to hold subscribing with
 * kept delegates to zero.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Platform;

/// <summary>Each subscription is written once: its undo, registered beside it, runs when the component goes off or away.</summary>
public class UndoListTests
{
    internal sealed class Source
    {
        public event Action? Ping;
        /// <summary>
        /// An event without handlers is null and counts as 0.
        /// </summary>
        public int Listeners => Ping?.GetInvocationList().Length ?? 0;
    }

    internal sealed class Listener : Component
    {
        public Source source = null!;
        public readonly List<string> log = new();

        /// <summary>
        /// Needs source to be set already, which is why the tests add the component to an inactive
        /// object, assign the field and only then activate it.
        /// </summary>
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
        // One handler comes from Awake and one from OnEnable.
        Assert.Equal(2, source.Listeners);

        go.SetActive(false);
        // Only the handler from OnEnable is gone; the one from Awake stays until the component is
        // destroyed.
        Assert.Equal(1, source.Listeners);
        go.SetActive(true);
        listener.Enabled = false;
        listener.Enabled = true;
        Assert.Equal(2, source.Listeners);
        // One round comes from SetActive and one from Enabled. OnDisable runs before its undos,
        // and the single undo in each round shows that an undo is dropped once it has run.
        Assert.Equal(["disable", "undo enable", "disable", "undo enable"], listener.log);

        listener.log.Clear();
        EngineObject.Destroy(go);
        host.Step();
        Assert.Equal(0, source.Listeners);
        // The component was still enabled, so the disable pair comes first and the destroy pair
        // after it, with the callback ahead of its undo in both.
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
        // Two handlers each for the original and the copy: the copy carries the source reference
        // over and has already run its own Awake and OnEnable.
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

        // Runs the third undo, then the throwing one, whose exception is logged and not passed on,
        // then the first. The second call finds the list empty, so nothing runs twice and a single
        // error line remains.
        followed.Release();
        followed.Release();

        Assert.Equal([3, 1], order);
        Assert.False(followed.Any);
        Assert.Single(host.ErrorLines);
    }

    /// <summary>
    /// Keeps its handlers in EventList because a plain event allocates when it combines delegates,
    /// which would spoil the zero-byte measurement. Shared is static, so a handler left on it would
    /// outlive its test; the tests check that SharedListeners returns to 0.
    /// </summary>
    internal sealed class ListSource
    {
        private readonly EventList<int> ping = new();
        public event Action<int>? Ping { add => ping.Add(value); remove => ping.Remove(value); }
        public static event Action<int>? Shared { add => shared.Add(value); remove => shared.Remove(value); }
        private static readonly EventList<int> shared = new();
        public int Listeners => ping.Count;
        public static int SharedListeners => shared.Count;
        public void Raise(int n) => ping.Raise(n, "Test");
    }

    // Follows a source while enabled, as the fight's presentation follows a combatant.
    internal sealed class KeptFollower : Component
    {
        public ListSource source = null!;
        public readonly Subscriptions followed = new();
        public int heard;
        /// <summary>
        /// Filled on first use and then reused, since each conversion of Heard to a delegate would
        /// allocate a new one. The undo also needs the same handler that was added.
        /// </summary>
        private Action<int>? onPing, onShared;

        protected override void OnEnable()
        {
            source.Ping += onPing ??= Heard;
            // Source and handler are passed as arguments so that the lambda can be static; one
            // that captured them would allocate at each enabling.
            UndoOnDisable(source, onPing, static (s, h) => s.Ping -= h);
            ListSource.Shared += onShared ??= Heard;
            UndoOnDisable(onShared, static h => ListSource.Shared -= h);
        }

        public void Follow(ListSource other)
        {
            // Lets go of the previous source before taking the next, so this list holds one source
            // at a time. The subscription made in OnEnable is separate and stays.
            followed.Release();
            other.Ping += onPing ??= Heard;
            followed.Add(other, onPing, static (s, h) => s.Ping -= h);
        }

        private void Heard(int n) => heard += n;
    }

    [Fact]
    public void Enabling_again_with_kept_handlers_and_static_undos_allocates_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        var source = new ListSource();
        var other = new ListSource();
        var go = new GameObject("follower");
        go.SetActive(false);
        var follower = go.AddComponent<KeptFollower>();
        follower.source = source;
        go.SetActive(true);
        host.Step();
        // Ends by following source again, so repeated cycles leave the same subscriptions behind
        // and the lists do not grow.
        void Cycle()
        {
            follower.Enabled = false;
            follower.Enabled = true;
            follower.Follow(other);
            follower.Follow(source);
        }
        // The warm-up creates what is made once and then kept, such as the cached handlers, so
        // that the measured cycles only reuse it.
        Cycle();

        // This counter covers the current thread alone, so tests running beside this one do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Enabled once and following the first source again: it hears it twice, the other not at all.
        Assert.Equal((2, 0, 1), (source.Listeners, other.Listeners, ListSource.SharedListeners));
        // The follower is attached to source twice, by OnEnable and by Follow, so raising 1 adds
        // 2. The 10 from other would show up in heard if a released handler were still attached.
        source.Raise(1);
        other.Raise(10);
        Assert.Equal(2, follower.heard);

        EngineObject.Destroy(go);
        host.Step();
        // Nothing in the follower releases this list when the component goes away, so it is done
        // by hand; otherwise the handler added by Follow would stay on source.
        follower.followed.Release();
        Assert.Equal((0, 0), (source.Listeners, ListSource.SharedListeners));
    }

    // A source and handler kind of its own, so that no other test has registered an undo of this pair before.
    internal sealed class Bell
    {
        private readonly EventList<Bell> rung = new();
        public event Action<Bell>? Rung { add => rung.Add(value); remove => rung.Remove(value); }
        public int Listeners => rung.Count;
    }

    [Fact]
    public void A_kept_static_undo_is_registered_the_first_time_without_allocating_and_then_undoes()
    {
        // As a follower's static field: the undo and what calls it are made here, with the follower's type.
        var stopRinging = Subscriptions.Kept<Bell, Action<Bell>>(static (s, h) => s.Rung -= h);
        var followed = new Subscriptions(1);
        var bell = new Bell();
        Action<Bell> onRung = _ => { };
        bell.Rung += onRung;

        // There is no warm-up here. The undo, the list and the handler all exist by now, so the
        // measured call is the first Add for this pair of types.
        long before = GC.GetAllocatedBytesForCurrentThread();
        followed.Add(bell, onRung, stopRinging);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Add only records the undo; the handler stays attached until Release.
        Assert.Equal(1, bell.Listeners);
        followed.Release();
        Assert.Equal(0, bell.Listeners);
    }

    [Fact]
    public void Undos_of_every_form_run_newest_first_each_with_what_it_was_registered_with()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("An undo of a subscription failed");
        var order = new List<string>();
        var followed = new Subscriptions();
        string first = "first", second = "second";
        Action<string> handler = s => { };
        followed.Add(first, s => order.Add(s));
        // Captures handler only to compare it with the one passed in, which shows that the undo
        // receives the very delegate it was registered with.
        followed.Add(second, handler, (s, h) => order.Add(s + (h == handler ? " with its handler" : " with another")));
        followed.Add(() => throw new InvalidOperationException("gone"));
        // Together with the plain one above, this puts two failing undos in a row between working
        // ones, so a failure of either form must be logged and passed over.
        followed.Add(second, (Action<string>)(_ => throw new InvalidOperationException("gone too")));
        followed.Add(() => order.Add("plain"));
        // The field that held the source moves on; the undo still gets the one subscribed to.
        first = "moved";

        followed.Release();

        // The order of registration reversed, without the two that threw.
        Assert.Equal(["plain", "second with its handler", "first"], order);
        Assert.False(followed.Any);
        Assert.Equal(2, host.ErrorLines.Length);
    }

    [Fact]
    public void A_copied_follower_starts_with_no_undo_of_the_original()
    {
        using var host = new HeadlessHost();
        var source = new ListSource();
        var other = new ListSource();
        var go = new GameObject("follower");
        go.SetActive(false);
        var original = go.AddComponent<KeptFollower>();
        original.source = source;
        go.SetActive(true);
        original.Follow(other);

        var copy = EngineObject.Instantiate(go).GetComponent<KeptFollower>()!;
        // If both shared one list, the copy's Follow below would first release the original's
        // subscription to other.
        Assert.NotSame(original.followed, copy.followed);
        Assert.False(copy.followed.Any);
        // The copy follows a source of its own; the original still follows the other one.
        copy.Follow(new ListSource());
        Assert.Equal(1, other.Listeners);
        other.Raise(5);
        // Only Follow attaches anything to other, and the copy follows elsewhere, so the 5 reaches
        // the original alone.
        Assert.Equal((5, 0), (original.heard, copy.heard));
        EngineObject.Destroy(copy.GameObject);
        EngineObject.Destroy(go);
        host.Step();
        original.followed.Release();
        // Original and copy each put a handler on the static event when enabled, and both must be
        // gone by now.
        Assert.Equal(0, ListSource.SharedListeners);
    }
}
