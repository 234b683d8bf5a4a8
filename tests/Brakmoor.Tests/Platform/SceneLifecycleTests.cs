/*
 * Pins down the order in which a scene wakes, starts, updates, disables and destroys its
 * components, and how look-ups, reloads and exceptions fit into that order. The tests open a
 * HeadlessHost, make objects while it is open, advance frames with Step and mostly compare a
 * journal of "name:Event" lines, which Recorder components append to, with the exact sequence
 * expected. An object made directly wakes as soon as a component is added, while one made inside
 * Build waits until the batch is complete, so the choice between the two decides what the journal
 * holds before the first step. Small components defined here cover what a journal cannot show,
 * such as static instances and routines. Static fields outlive a host, so a test that sets one has
 * to leave it cleared.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Platform;

public class SceneLifecycleTests
{
    internal sealed class Wiring : Component
    {
        public Wiring? peer;
        /// <summary>
        /// Sampled once, in Start, so it keeps what was true at that moment. Reading the peer's
        /// awake flag after the step would give true whatever the order had been.
        /// </summary>
        public bool peerAwakeBeforeMyStart;
        public bool awake;
        protected override void Awake() => awake = true;
        /// <summary>
        /// A peer that was never linked counts as not awake, so a mistake in the wiring fails the
        /// assertion instead of throwing inside Start.
        /// </summary>
        protected override void Start() => peerAwakeBeforeMyStart = peer is not null && peer.awake;
    }

    [Fact]
    public void A_built_batch_wakes_in_scene_order_and_starts_only_after_every_awake()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Build(() =>
        {
            var a = new GameObject("a");
            var b = new GameObject("b");
            b.Transform.SetParent(a.Transform);
            var c = new GameObject("c");
            Recorder.On(a, journal);
            Recorder.On(b, journal);
            Recorder.On(c, journal);
            Assert.Empty(journal); // nothing wakes while the batch is being built
        });
        host.Step();
        // Awake and OnEnable run as a pair for one object before the next object gets its own,
        // whereas Start waits for the whole batch. A single step is enough for all three phases:
        // three pairs, then three Starts, then three Updates.
        Assert.Equal(
            ["a:Awake", "a:OnEnable", "b:Awake", "b:OnEnable", "c:Awake", "c:OnEnable", "a:Start", "b:Start", "c:Start", "a:Update", "b:Update", "c:Update"],
            journal);
    }

    [Fact]
    public void Start_sees_a_peer_created_later_in_the_batch_already_awake()
    {
        using var host = new HeadlessHost();
        // The delegate assigns both before Build returns, which the compiler cannot see, hence the
        // null-forgiving start values.
        Wiring first = null!, second = null!;
        host.Build(() =>
        {
            first = new GameObject("first").AddComponent<Wiring>();
            second = new GameObject("second").AddComponent<Wiring>();
            // The links can only be made once both components exist, and they must be made inside
            // the batch, before either Start reads them. The telling case is first, whose peer is
            // created after it.
            first.peer = second;
            second.peer = first;
        });
        host.Step();
        Assert.True(first.peerAwakeBeforeMyStart);
        Assert.True(second.peerAwakeBeforeMyStart);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("k");
        var hidden = new GameObject("h");
        child.Transform.SetParent(parent.Transform);
        hidden.Transform.SetParent(parent.Transform);
        // Switched off before its Recorder is added, so adding the component does not wake it.
        // That leaves Awake still to come for the last assertion of the test.
        hidden.SetActive(false);
        Recorder.On(parent, journal);
        Recorder.On(child, journal);
        Recorder.On(hidden, journal);
        host.Step();
        journal.Clear();

        parent.SetActive(false);
        // The parent reports before its child. The hidden object writes nothing, because it was
        // never enabled and so has nothing to disable.
        Assert.Equal(["p:OnDisable", "k:OnDisable"], journal);
        Assert.False(child.ActiveInHierarchy);
        // Only the inherited state changed; the child's own flag stays on, and that is why
        // switching the parent back on is enough to enable it again.
        Assert.True(child.ActiveSelf);

        journal.Clear();
        host.Step();
        Assert.Empty(journal); // no updates while inactive

        parent.SetActive(true);
        Assert.Equal(["p:OnEnable", "k:OnEnable"], journal); // the child with its own flag off stays asleep
        Assert.False(hidden.ActiveInHierarchy);

        journal.Clear();
        hidden.SetActive(true);
        Assert.Equal(["h:Awake", "h:OnEnable"], journal); // first activation wakes it
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_the_object()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var off = new GameObject("off");
        off.SetActive(false);
        var go = new GameObject("go");
        Recorder.On(go, journal);
        // Drops the Awake and OnEnable written when the Recorder was added, so that only the
        // effect of the move is left to compare.
        journal.Clear();
        go.Transform.SetParent(off.Transform);
        Assert.Equal(["go:OnDisable"], journal);
    }

    [Fact]
    public void A_disabled_component_skips_updates_and_is_not_started_until_enabled()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = Recorder.On(new GameObject("x"), journal);
        // The component was awake and enabled as soon as it was added, so this adds OnDisable to
        // the two entries already there. The two steps that follow must add nothing.
        r.Enabled = false;
        host.Step(2);
        Assert.Equal(["x:Awake", "x:OnEnable", "x:OnDisable"], journal);
        journal.Clear();
        r.Enabled = true;
        host.Step();
        // Start was still owed from before. It is made up after OnEnable and ahead of the first
        // Update, all by the end of one step.
        Assert.Equal(["x:OnEnable", "x:Start", "x:Update"], journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_then_reads_as_null()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("k");
        child.Transform.SetParent(parent.Transform);
        Recorder.On(parent, journal);
        var kid = Recorder.On(child, journal);
        host.Step();
        journal.Clear();

        // Destroy only schedules the removal. The parent still exists and compares unequal to null
        // here, and both objects get one more Update in the next step before they are torn down,
        // parent first.
        EngineObject.Destroy(parent);
        Assert.True(EngineObject.Exists(parent));
        Assert.False(parent == null);
        host.Step();

        Assert.Equal(["p:Update", "k:Update", "p:OnDisable", "p:OnDestroy", "k:OnDisable", "k:OnDestroy"], journal);
        // The variable still refers to an object in memory; it is the comparison defined for the
        // engine type that answers null once the object is destroyed. The child's component reads
        // the same way, since destroying the parent took the child with it.
        Assert.True(parent == null);
        Assert.True(kid == null);
        Assert.False(kid);
        // Held as a plain object (or an interface), the comparison with null cannot see it; the existence check can.
        object? held = kid;
        Assert.False(held is null);
        Assert.False(EngineObject.Exists(held));
        Assert.True(EngineObject.Exists("a plain object"));
        Assert.False(EngineObject.Exists(null));
        Assert.Null(GameObject.Find("k"));
        Assert.DoesNotContain(parent, host.Scene.Roots);
    }

    [Fact]
    public void Destroy_with_a_delay_waits_for_game_time()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("later");
        EngineObject.Destroy(go, 1f);
        // The two advances add up to 1.1 s and stop 0.1 s on either side of the 1 s delay, so the
        // result does not hang on how the last frame falls.
        host.AdvanceGameSeconds(0.9f);
        Assert.True(EngineObject.Exists(go));
        host.AdvanceGameSeconds(0.2f);
        Assert.False(EngineObject.Exists(go));
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object_and_its_other_components()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("two");
        var a = go.AddComponent<Wiring>();
        var journal = new List<string>();
        var b = Recorder.On(go, journal);
        // The component is passed, not its GameObject, so only this component goes. The Wiring
        // beside it shows that the rest of the object is left alone.
        EngineObject.Destroy(b);
        host.Step();
        Assert.True(EngineObject.Exists(go));
        Assert.Same(a, go.GetComponent<Wiring>());
        Assert.Null(go.GetComponent<Recorder>());
    }

    /// <summary>
    /// Has no link to Component, so finding Marked through it shows that look-ups accept any type a
    /// component implements, not just component classes.
    /// </summary>
    private interface IMarker;

    private sealed class Marked : Component, IMarker;

    [Fact]
    public void Look_ups_by_type_interface_name_and_tag_follow_the_active_flags()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var mid = new GameObject("mid") { Tag = "Player" };
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var marked = leaf.AddComponent<Marked>();

        Assert.Same(marked, root.GetComponentInChildren<IMarker>());
        Assert.Same(marked, leaf.GetComponent<IMarker>());
        // A path given to Transform.Find starts below the transform it is called on, while
        // GameObject.Find takes either a bare name or a path that starts at a root object.
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
        Assert.Same(leaf, GameObject.Find("leaf"));
        Assert.Same(leaf, GameObject.Find("root/mid/leaf"));
        Assert.Same(mid, GameObject.FindWithTag("Player"));
        Assert.Same(marked, EngineObject.FindObjectOfType<IMarker>());
        marked.Enabled = false; // a switched-off component on an active object is still found
        Assert.Same(marked, EngineObject.FindObjectOfType<Marked>());
        Assert.Single(EngineObject.FindObjectsOfType<Marked>());

        // Switching off the middle object makes the leaf inactive as well, though the leaf's own
        // flag is still on. The plain look-ups must now miss it, and those called with
        // includeInactive must still return it.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<IMarker>());
        Assert.Same(marked, root.GetComponentInChildren<IMarker>(includeInactive: true));
        Assert.Null(GameObject.Find("leaf"));
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Null(EngineObject.FindObjectOfType<Marked>());
        Assert.Same(marked, EngineObject.FindObjectOfType<Marked>(includeInactive: true));
        // Marked sits on the leaf itself, so the upward search begins with the object it is called
        // on. Even there the inactive state hides the component.
        Assert.Null(leaf.GetComponentInParent<IMarker>());
        Assert.Same(marked, leaf.GetComponentInParent<IMarker>(includeInactive: true));
    }

    private sealed class Boom : Component
    {
        protected override void Update() => throw new InvalidOperationException("kaboom");
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_with_the_object_name_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("Exception in Boom.Update on 'bomb'");
        using var log = new LogCapture();
        var journal = new List<string>();
        // Made before the object with the journal, so that its Update throws first in each frame.
        // Two "after:Update" entries in two steps then show that neither frame was cut short.
        new GameObject("bomb").AddComponent<Boom>();
        Recorder.On(new GameObject("after"), journal);
        host.Step(2);
        Assert.True(log.Contains("'bomb'", LogLevel.Error));
        Assert.True(log.Contains("kaboom", LogLevel.Error));
        Assert.Equal(2, journal.Count(l => l == "after:Update"));
    }

    private sealed class Singleton : Component
    {
        public static Singleton? instance;
        /// <summary>
        /// A static constructor runs once, before the type is first used, so the getter and the
        /// clearing action are registered before any Awake can set the field.
        /// </summary>
        static Singleton() => StaticReferences.Register(() => instance, () => instance = null);
        protected override void Awake() => instance = this;
    }

    private sealed class Keeper : Component
    {
        public static Keeper? instance;
        /// <summary>
        /// Registered just like Singleton, but its object survives the reload, so the clearing
        /// action must not be applied to it.
        /// </summary>
        static Keeper() => StaticReferences.Register(() => instance, () => instance = null);
        protected override void Awake() => instance = this;
    }

    [Fact]
    public void Reload_keeps_objects_marked_to_survive_and_clears_static_instances_of_the_rest()
    {
        using var host = new HeadlessHost();
        var kept = new GameObject("kept");
        var keeper = kept.AddComponent<Keeper>();
        var keptChild = new GameObject("keptChild");
        keptChild.Transform.SetParent(kept.Transform);
        EngineObject.DontDestroyOnLoad(keptChild); // marks its root
        var gone = new GameObject("gone").AddComponent<Singleton>();
        Assert.Same(gone, Singleton.instance);

        Singleton? rebuilt = null;
        // The new Singleton claims the static field in its own Awake during the rebuild. The
        // reload has to drop the old instance without wiping this new claim.
        host.Scene.Reload(() => rebuilt = new GameObject("fresh").AddComponent<Singleton>());

        Assert.True(EngineObject.Exists(kept));
        Assert.True(EngineObject.Exists(keptChild));
        Assert.Same(keeper, Keeper.instance);
        Assert.False(EngineObject.Exists(gone));
        Assert.Same(rebuilt, Singleton.instance);

        host.Scene.Reload();
        // Compared as a plain object, a destroyed instance would still count as non-null, so this
        // shows that the field itself was cleared.
        Assert.Null((object?)Singleton.instance);
        // The keeper survives reloads, so its static field is cleared by hand before another test
        // can meet it.
        Keeper.instance = null;
    }

    private sealed class Resetter : Component
    {
        public bool fromRoutine;
        public int frames;

        protected override void Start()
        {
            if (fromRoutine) StartRoutine(ReloadSoon());
        }

        protected override void Update()
        {
            // The first condition leaves the count at 0 when the routine does the work. Testing
            // for exactly 2 asks for the reload once, in the second Update, when the whole batch
            // has already started.
            if (!fromRoutine && ++frames == 2) Scene.Active.Reload(Rebuild);
        }

        private System.Collections.IEnumerator ReloadSoon()
        {
            // Puts the request off until the routine is resumed, so the reload comes while
            // routines are being run and not from within Start.
            yield return null;
            Scene.Active.Reload(Rebuild);
        }

        /// <summary>
        /// Static, so the rebuild needs nothing from the Resetter, which the reload itself
        /// destroys.
        /// </summary>
        public static void Rebuild() => new GameObject("rebuilt").AddComponent<Pulse>();
    }

    private sealed class Pulse : Component
    {
        public int beats;
        protected override void Start() => StartRoutine(Beat());

        private System.Collections.IEnumerator Beat()
        {
            while (true)
            {
                // Counted before the yield, so the first run of the routine gives a beat too.
                beats++;
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reload_asked_for_in_the_middle_of_a_frame_does_not_break_the_frame(bool fromRoutine)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        host.Build(() =>
        {
            // Pulses are placed on both sides of the resetter, so the reload arrives with some
            // components of the frame already handled and others still waiting.
            for (int i = 0; i < 3; i++) new GameObject($"before {i}").AddComponent<Pulse>();
            // Set while the batch is still open, because Start reads the flag to choose the path.
            new GameObject("resetter").AddComponent<Resetter>().fromRoutine = fromRoutine;
            for (int i = 0; i < 3; i++) new GameObject($"after {i}").AddComponent<Pulse>();
        });
        host.Step(5);
        var rebuilt = GameObject.Find("rebuilt")!.GetComponent<Pulse>()!;
        Assert.Null(GameObject.Find("resetter"));
        Assert.Null(GameObject.Find("after 0"));
        // The two variants reload at different points of a frame, so a range is accepted. At least
        // 2 shows that the rebuilt routine goes on being resumed after its first beat.
        Assert.InRange(rebuilt.beats, 2, 4);
        Assert.False(log.Contains("Exception", LogLevel.Error));
    }

    internal sealed class Spawner : Component
    {
        /// <summary>
        /// The test replaces this list inside its batch. Awake reads the field only after the batch
        /// is built, so the spawned Recorder gets the shared journal.
        /// </summary>
        public List<string> journal = new();
        protected override void Awake() =>
            Scene.Active.Build(() => Recorder.On(new GameObject("spawned"), journal));
    }

    [Fact]
    public void An_awake_that_builds_its_own_batch_wakes_everything_once()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Build(() =>
        {
            new GameObject("spawner").AddComponent<Spawner>().journal = journal;
            Recorder.On(new GameObject("sibling"), journal);
        });
        host.Step();
        // Counts are compared, not a sequence. The inner batch must not be woken a second time by
        // the outer one, nor may the sibling be skipped, but their relative order is left open.
        Assert.Equal(1, journal.Count(l => l == "spawned:Awake"));
        Assert.Equal(1, journal.Count(l => l == "sibling:Awake"));
        Assert.Equal(1, journal.Count(l => l == "spawned:Start"));
        Assert.Equal(1, journal.Count(l => l == "sibling:Start"));
    }

    [Fact]
    public void Components_in_children_come_in_hierarchy_order_and_follow_sibling_moves()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var names = new[] { "a", "b", "c" };
        foreach (var n in names)
        {
            var go = new GameObject(n);
            go.Transform.SetParent(root.Transform);
            go.AddComponent<Marked>();
            var inner = new GameObject(n + "1");
            inner.Transform.SetParent(go.Transform);
            inner.AddComponent<Marked>();
        }
        // Only b's own flag is switched off, and b1 goes inactive with it, so the plain search
        // returns four of the six components.
        root.Transform.Find("b")!.GameObject.SetActive(false);

        // The search is repeated on each call, so the later calls see the moved sibling. Each
        // object comes before its own children, and siblings come in their current order.
        string Order(bool includeInactive) => string.Join(",", root.GetComponentsInChildren<Marked>(includeInactive).Select(m => m.Name));
        Assert.Equal("a,a1,c,c1", Order(false));
        Assert.Equal("a,a1,b,b1,c,c1", Order(true));

        // c moves to the front together with c1, while a and b keep their order relative to each
        // other.
        root.Transform.Find("c")!.SetAsFirstSibling();
        Assert.Equal("c,c1,a,a1,b,b1", Order(true));
        Assert.Equal(0, root.Transform.Find("c")!.GetSiblingIndex());
    }
}
