using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Platform;

public class InstantiateTests
{
    [Serializable]
    private sealed class Loadout
    {
        public int level;
        public GameObject? holder;
    }

    private sealed class Rig : Component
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
        public bool HasListeners => Fired is not null;
    }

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
        rig.Fired += () => { };
        return rig;
    }

    [Fact]
    public void A_clone_points_at_its_own_parts_keeps_outside_references_and_shares_no_state()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("world");
        var rig = BuildRig(outside);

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

        copy.parts.Clear();
        copy.loadout.level = 9;
        copy.counts["hits"] = 5;
        Assert.Single(rig.parts);
        Assert.Equal(3, rig.loadout.level);
        Assert.Equal(2, rig.counts["hits"]);
        Assert.Same(rig.hand, rig.parts[0]);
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

        Assert.Equal(new Vector3(2, 10, 0), local.Transform.Position);
        Assert.Equal(new Vector3(2, 0, 0), world.Transform.Position);
        Assert.Same(parent.Transform, local.Transform.Parent);
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_clone_that_wakes_when_activated()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("pooled");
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
        Assert.Equal(6, label.Layout.Glyphs.Count);

        var copy = EngineObject.Instantiate(template).GetComponent<Brakmoor.Platform.UI.Label>()!;
        copy.Text = "Bleed";
        Assert.Equal(5, copy.Layout.Glyphs.Count);
        Assert.Equal(6, label.Layout.Glyphs.Count);
    }
}
