/*
 * Checks what cloning an object or component copies, redirects, shares or drops. A typical test
 * builds a small hierarchy under a headless host, calls EngineObject.Instantiate, then compares
 * the copy with its source by reference and by value. References to objects inside the cloned
 * hierarchy should lead to their counterparts in the copy, while references to outside objects
 * stay as they are. The nested components supply the field shapes to be copied, and changing the
 * copy afterwards shows whether any state is still shared.
 */
using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Platform;

public class InstantiateTests
{
    /// <summary>
    /// Marked serializable, so a clone gets its own instance, and the reference held inside it is
    /// redirected too.
    /// </summary>
    [Serializable]
    internal sealed class Loadout
    {
        public int level;
        public GameObject? holder;
    }

    internal sealed class Rig : Component
    {
        public Transform? hand;
        public GameObject? outside;
        public List<Transform> parts = new();
        public Transform[] slots = [];
        public Loadout loadout = new();
        public Dictionary<string, int> counts = new();
        public event Action? Fired;
        public int awakes;
        protected override void Awake() => awakes++;
        /// <summary>
        /// An event can be inspected only from within its declaring class, so the tests need this
        /// to see whether subscribers were carried over.
        /// </summary>
        public bool HasListeners => Fired is not null;
    }

    internal interface IPart { }

    /// <summary>
    /// Held by Kinds through a field typed as the interface, which shows that redirecting depends
    /// on the object held and not on the declared type.
    /// </summary>
    internal sealed class Part : Component, IPart { }

    [Serializable]
    internal class Slot
    {
        public List<Transform> held = new();
    }

    // Not marked serializable itself: shared, as a plain reference.
    internal sealed class PlainSlot : Slot { }

    /// <summary>
    /// Holds its list in a private field of a base class. Reflection on a derived type does not
    /// return such fields, so a copy that looked only at the component's own type would miss this
    /// one.
    /// </summary>
    internal class Holder : Component
    {
        private readonly List<Transform> fromBase = new();
        public List<Transform> FromBase => fromBase;
    }

    /// <summary>One field of each kind the copy tells apart.</summary>
    internal sealed class Kinds : Holder
    {
        private readonly List<Transform> sealedList = new();
        public List<Transform> SealedList => sealedList;
        /// <summary>
        /// The lists in this property and the next live in backing fields made by the compiler, and
        /// the get-only one's is readonly. Both must still be replaced in a copy.
        /// </summary>
        public List<Transform> Settable { get; private set; } = new();
        public List<Transform> GetOnly { get; } = new();
        public List<Transform>? sameList;
        public Queue<Transform> queue = new();
        public Stack<Transform> stack = new();
        /// <summary>
        /// Combines three things to preserve: a comparer that ignores case, collections nested as
        /// values, and references inside those.
        /// </summary>
        public Dictionary<string, Queue<Transform>> byName = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<Transform> seen = new();
        public Transform[][] grid = [];
        public int[] numbers = [];
        public IPart? part;
        /// <summary>
        /// Declared as object, so the value at run time decides the treatment: this one is given a
        /// boxed number, and the next a serializable record.
        /// </summary>
        public object? boxed;
        public object? record;
        public Slot? plain;
        public Action? callback;
        public readonly Vector3 fixedPoint = new(1, 2, 3);
        public string label = "";
    }

    /// <summary>
    /// Builds a body with one child, the hand, and points the rig at the hand through a field, a
    /// list, an array and a nested record. The caller supplies the outside object, which must not
    /// be a child of the body for the test to mean anything.
    /// </summary>
    private static Rig BuildRig(GameObject outside)
    {
        var body = new GameObject("body");
        var hand = new GameObject("hand");
        hand.Transform.SetParent(body.Transform);
        hand.Transform.LocalPosition = new Vector3(1, 0, 0);
        var rig = body.AddComponent<Rig>();
        rig.hand = hand.Transform;
        rig.outside = outside;
        rig.parts.Add(hand.Transform);
        rig.slots = [hand.Transform, body.Transform];
        rig.loadout.level = 3;
        rig.loadout.holder = hand;
        rig.counts["hits"] = 2;
        // The subscriber is there only to make the event non-null, so that its absence in the copy
        // can be noticed.
        rig.Fired += () => { };
        return rig;
    }

    [Fact]
    public void A_clone_points_at_its_own_parts_keeps_outside_references_and_shares_no_state()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("world");
        var rig = BuildRig(outside);

        // Given a component, Instantiate clones the whole object with its children and returns the
        // matching component of the clone.
        var copy = EngineObject.Instantiate(rig);

        Assert.NotSame(rig, copy);
        Assert.Equal(rig.awakes + 1, copy.awakes); // the count is copied, then the copy wakes
        var copyHand = copy.Transform.Find("hand");
        Assert.NotNull(copyHand);
        Assert.Same(copyHand, copy.hand);
        Assert.Same(copyHand, copy.parts[0]);
        Assert.Equal([copyHand, copy.Transform], copy.slots);
        Assert.Same(copyHand.GameObject, copy.loadout.holder);
        Assert.Same(outside, copy.outside);
        Assert.False(copy.HasListeners);
        Assert.True(rig.HasListeners);

        // Each change to the copy is followed by a check of the source, so a list, record or
        // dictionary shared between the two would show up here.
        copy.parts.Clear();
        copy.loadout.level = 9;
        copy.counts["hits"] = 5;
        Assert.Single(rig.parts);
        Assert.Equal(3, rig.loadout.level);
        Assert.Equal(2, rig.counts["hits"]);
        Assert.Same(rig.hand, rig.parts[0]);
    }

    [Fact]
    public void Every_kind_of_field_is_copied_remapped_shared_or_dropped_as_its_kind_says()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var outside = new GameObject("outside").Transform;
        var part = child.AddComponent<Part>();
        var k = root.AddComponent<Kinds>();
        var c = child.Transform;
        k.FromBase.Add(c);
        k.SealedList.Add(c);
        k.Settable.Add(c);
        k.GetOnly.Add(c);
        // Two fields now refer to one list. Copying each field separately would give two lists,
        // and the copy would lose that link.
        k.sameList = k.Settable;
        k.queue.Enqueue(c);
        k.queue.Enqueue(outside);
        // The child is pushed last, so it enumerates first. Rebuilding a stack by pushing in
        // enumeration order would turn it upside down, which the two different elements reveal.
        k.stack.Push(outside);
        k.stack.Push(c);
        k.byName["Hand"] = new Queue<Transform>([c]);
        k.seen.Add(c);
        k.grid = [[c, outside]];
        k.numbers = [4, 5];
        k.part = part;
        k.boxed = 7;
        var slot = new Slot();
        slot.held.Add(c);
        k.record = slot;
        // The field is declared as the serializable Slot but holds a PlainSlot, whose own type
        // lacks the attribute. The object's actual type decides, so the copy shares this instance.
        k.plain = new PlainSlot();
        k.callback = () => { };
        k.label = "kinds";

        var copy = EngineObject.Instantiate(root).GetComponent<Kinds>()!;
        var cc = copy.Transform.Find("child")!;

        // Lists, wherever they are declared, are the copy's own and point at its own child.
        foreach (var (mine, theirs) in new[] { (copy.FromBase, k.FromBase), (copy.SealedList, k.SealedList), (copy.Settable, k.Settable), (copy.GetOnly, k.GetOnly) })
        {
            Assert.NotSame(theirs, mine);
            Assert.Same(cc, Assert.Single(mine));
        }
        Assert.Same(copy.Settable, copy.sameList); // two fields sharing one list share its copy
        Assert.Equal([cc, outside], copy.queue);
        Assert.Equal([cc, outside], copy.stack); // top first, as in the original
        // Found under different casing than the key was stored with, which works only if the
        // copied dictionary kept the comparer.
        Assert.Same(cc, copy.byName["HAND"].Single()); // the comparer comes along
        Assert.NotSame(k.byName["Hand"], copy.byName["Hand"]);
        Assert.NotSame(k.seen, copy.seen);
        Assert.Same(c, Assert.Single(copy.seen)); // a set's elements are kept as they are
        Assert.NotSame(k.grid[0], copy.grid[0]);
        Assert.Equal([cc, outside], copy.grid[0]);
        Assert.NotSame(k.numbers, copy.numbers);
        Assert.Equal([4, 5], copy.numbers);
        Assert.Same(cc.GetComponent<Part>(), copy.part);
        Assert.Equal(7, copy.boxed);
        var copiedSlot = Assert.IsType<Slot>(copy.record);
        Assert.NotSame(slot, copiedSlot);
        Assert.Same(cc, Assert.Single(copiedSlot.held));
        Assert.Same(k.plain, copy.plain);
        Assert.Null(copy.callback);
        Assert.Equal(new Vector3(1, 2, 3), copy.fixedPoint);
        Assert.Equal("kinds", copy.label);
        // The original is untouched.
        Assert.Same(c, k.FromBase[0]);
        Assert.Same(c, slot.held[0]);
        Assert.NotNull(k.callback);
    }

    [Fact]
    public void A_clone_under_a_parent_keeps_its_local_pose_unless_asked_for_the_world_one()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("src");
        source.Transform.Position = new Vector3(2, 0, 0);
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(0, 10, 0);

        var local = EngineObject.Instantiate(source, parent.Transform);
        var world = EngineObject.Instantiate(source, parent.Transform, worldPositionStays: true);

        // The source's (2, 0, 0) is taken as a local position under a parent at (0, 10, 0), giving
        // (2, 10, 0). With worldPositionStays the clone remains at (2, 0, 0).
        Assert.Equal(new Vector3(2, 10, 0), local.Transform.Position);
        Assert.Equal(new Vector3(2, 0, 0), world.Transform.Position);
        Assert.Same(parent.Transform, local.Transform.Parent);
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_clone_that_wakes_when_activated()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("pooled");
        // Switched off before the component is added, so the template's rig never wakes and the
        // copied count starts at 0.
        template.SetActive(false);
        template.AddComponent<Rig>();

        var copy = EngineObject.Instantiate(template);
        var rig = copy.GetComponent<Rig>()!;
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, rig.awakes);
        copy.SetActive(true);
        Assert.Equal(1, rig.awakes);
    }

    [Fact]
    public void A_cloned_label_lays_out_its_own_text()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("row");
        template.AddComponent<Brakmoor.Platform.UI.RectTransform>().SizeDelta = new Vector2(400f, 80f);
        var label = template.AddComponent<Brakmoor.Platform.UI.Label>();
        label.Text = "Damage";
        // Reading the layout here makes the template lay out its text before it is cloned. The
        // clone must then produce 5 glyphs for its own text without disturbing these 6.
        Assert.Equal(6, label.Layout.Glyphs.Count);

        var copy = EngineObject.Instantiate(template).GetComponent<Brakmoor.Platform.UI.Label>()!;
        copy.Text = "Bleed";
        Assert.Equal(5, copy.Layout.Glyphs.Count);
        Assert.Equal(6, label.Layout.Glyphs.Count);
    }

    internal sealed class Pouch : Component
    {
        /// <summary>
        /// Room for 16 is asked for up front. Filling a new list from the contents alone would
        /// leave less room and make it grow on the first additions.
        /// </summary>
        public List<int> coins = new(16);
    }

    [Fact]
    public void A_copy_s_list_has_the_room_of_its_original_so_its_first_use_grows_nothing()
    {
        using var host = new HeadlessHost();
        var pouch = new GameObject("pouch").AddComponent<Pouch>();
        pouch.coins.Add(7);

        var copy = EngineObject.Instantiate(pouch.GameObject).GetComponent<Pouch>()!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // One coin came with the copy, so 15 more fill the 16 places exactly. A sixteenth addition
        // would force the list to grow and allocate.
        for (int i = 0; i < 15; i++) copy.coins.Add(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(7, copy.coins[0]);
        Assert.Equal(16, copy.coins.Count);
        Assert.Equal([7], pouch.coins);
    }
}
