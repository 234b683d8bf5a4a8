using System.Numerics;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Run;

/// <summary>
/// Switches off the scenery sprites on the drum that stand out of the camera's view or too far from
/// it, at most every <see cref="updateInterval"/> of game time. The list is taken again whenever the
/// dressing changes (<see cref="Collect"/>), so each level's scenery is culled too.
/// </summary>
public sealed class MobileFrustumCulling : Component
{
    public Camera? targetCamera;
    public float cullDistance = 50f;
    public float updateInterval = 0.1f;
    public readonly List<SpriteRenderer> renderers = new();
    public float nextUpdateTime;

    /// <summary>
    /// Where the figures stand (the hero). Figures are drawn over the scenery of their own layer
    /// whatever its distance, so scenery nearer the camera than they are is lifted into
    /// <see cref="nearLayer"/>, and nothing near the camera is drawn behind them. None leaves the layers alone.
    /// </summary>
    public Transform? depthReference;
    public string nearLayer = "Foreground";
    public string farLayer = "Default";

    private readonly Stack<Transform> walk = new();

    protected override void Start()
    {
        targetCamera ??= Camera.Main;
        Collect();
    }

    /// <summary>Takes the sprite of every node under this one again, inactive ones too; the list is reused.</summary>
    public void Collect()
    {
        renderers.Clear();
        walk.Clear();
        walk.Push(Transform);
        while (walk.Count > 0)
        {
            var t = walk.Pop();
            var r = t.GameObject.GetComponent<SpriteRenderer>();
            if (r) renderers.Add(r!);
            for (int i = 0; i < t.ChildCount; i++) walk.Push(t.GetChild(i));
        }
    }

    protected override void Update()
    {
        if (Time.Seconds < nextUpdateTime) return;
        nextUpdateTime = Time.Seconds + updateInterval;
        var camera = targetCamera ? targetCamera : Camera.Main;
        if (camera is null) return;
        var view = camera.GetView();
        var size = new Vector2(Brakmoor.Platform.Hosting.Screen.Width, Brakmoor.Platform.Hosting.Screen.Height);
        bool layered = depthReference;
        float figures = layered ? camera.ViewDepth(depthReference!.Position) : 0f;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r) continue;
            bool shown = InView(r, in view, size);
            r.Enabled = shown;
            if (!shown || !layered) continue;
            var layer = camera.ViewDepth(r.Transform.Position) < figures ? nearLayer : farLayer;
            if (!ReferenceEquals(layer, r.SortingLayerName)) r.SortingLayerName = layer;
        }
    }

    /// <summary>A sphere round the sprite, as large as its picture, touches the view and lies within the distance.</summary>
    public bool InView(SpriteRenderer r, in CameraView view, Vector2 screen)
    {
        var at = r.Transform.Position;
        if (Vector3.Distance(at, view.Position) > cullDistance) return false;
        var sprite = r.Sprite;
        var scale = r.Transform.LossyScale;
        float extent = sprite is null ? 1f : MathF.Max(sprite.WorldSize.X * MathF.Abs(scale.X), sprite.WorldSize.Y * MathF.Abs(scale.Y));
        var p = view.Project(at);
        if (p.Z < -extent) return false;
        if (p.Z <= view.Near) return true;
        float margin = extent * view.PixelsPerUnitAt(p.Z);
        return p.X > -margin && p.X < screen.X + margin && p.Y > -margin && p.Y < screen.Y + margin;
    }
}
