using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Rendering;

/// <summary>
/// Builds the frame's draw list: the world through the main camera, renderers sorted by layer,
/// order in layer and distance (far first), then every canvas (screen overlays) on top.
/// The window backend paints the list; headless it can be read by tests.
/// </summary>
public sealed class RenderPipeline : IFrameSystem
{
    private SortItem[] items = new SortItem[128];
    private int count;
    // One delegate for the frame's sort: sorting with a comparer object would wrap it anew each frame.
    private static readonly Comparison<SortItem> Order = CompareItems;

    // Room for the busiest screens (the chapter page's outlined level numbers) from the start, so the list
    // does not grow in the middle of play when such a screen first shows.
    public DrawList DrawList { get; } = new(4096);

    /// <summary>Renderers in the order they were drawn last frame.</summary>
    public int RendererCount => count;

    public Renderer GetDrawnRenderer(int index) => items[index].Renderer;

    /// <summary>The pipeline of the running host; installs one when missing.</summary>
    public static RenderPipeline? Current => GameHost.Current?.GetOrAddSystem<RenderPipeline>(FramePhase.Render);

    public static void EnsureInstalled() => _ = Current;

    public void Tick(FramePhase phase)
    {
        if (phase == FramePhase.Render) Build();
    }

    public void Build()
    {
        var list = DrawList;
        list.Clear();
        var camera = Camera.Main;
        count = 0;
        if (camera is not null)
        {
            list.ClearColor = camera.BackgroundColor;
            var view = camera.GetView();
            var roots = Scene.Active.Roots;
            for (int i = 0; i < roots.Count; i++) Collect(roots[i].Transform, in view);
            items.AsSpan(0, count).Sort(Order);
            DrawWorld(list, in view);
        }
        else list.ClearColor = Color.Black;
        UI.Canvas.DrawAll(list);
    }

    /// <summary>
    /// Sorted order, except that what stands behind the ground drum (past its horizon) is drawn
    /// before the ground, so the drum covers it as the curve of the world would.
    /// </summary>
    private void DrawWorld(DrawList list, in CameraView view)
    {
        GroundCylinderRenderer? ground = null;
        for (int i = 0; i < count && ground is null; i++) ground = items[i].Renderer.AsGround;
        if (ground is null)
        {
            for (int i = 0; i < count; i++) DrawOne(items[i].Renderer, list, in view);
            return;
        }
        ground.BeginOcclusion(view.Position);
        int groundLayer = ground.SortingLayerValue;
        for (int i = 0; i < count; i++)
        {
            ref var item = ref items[i];
            item.Behind = item.Layer < groundLayer || (item.Renderer != ground && item.Renderer.AsGround is null && ground.Hides(item.Renderer.SortPoint));
            if (item.Behind) DrawOne(item.Renderer, list, in view);
        }
        for (int i = 0; i < count; i++)
            if (!items[i].Behind) DrawOne(items[i].Renderer, list, in view);
    }

    private static void DrawOne(Renderer r, DrawList list, in CameraView view)
    {
        try
        {
            if (r.BendsWithHorizon || view.Bend == 0f) r.Draw(list, in view);
            else
            {
                var flat = view.WithoutBend();
                r.Draw(list, in flat);
            }
        }
        catch (Exception e) { Log.Error($"[Render] {r.Name}: {e.Message}"); }
    }

    private void Collect(Transform t, in CameraView view)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.destroyed) return;
        var comps = go.components;
        for (int i = 1; i < comps.Count; i++)
        {
            // A canvas draws its own tree, a figure's rig among it: the world's camera does not.
            if (comps[i] is UI.Canvas) return;
            if (comps[i] is not Renderer r || !r.Enabled || r.destroyed) continue;
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            items[count] = new SortItem(r, r.SortingLayerValue, r.SortingOrder, view.SortDistance(r.SortPoint), count);
            count++;
        }
        for (int i = 0; i < t.children.Count; i++) Collect(t.children[i], in view);
    }

    private record struct SortItem(Renderer Renderer, int Layer, int Order, float Distance, int Sequence)
    {
        public bool Behind;
    }

    private static int CompareItems(SortItem a, SortItem b)
    {
        if (a.Layer != b.Layer) return a.Layer.CompareTo(b.Layer);
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Distance != b.Distance) return b.Distance.CompareTo(a.Distance);
        return a.Sequence.CompareTo(b.Sequence);
    }
}
