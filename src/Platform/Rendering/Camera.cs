using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Rendering;

/// <summary>
/// Looks along its transform's forward (+Z) with a perspective field of view or an orthographic
/// size. Screen points are pixels from the top left, with the view depth as z.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> enabledCameras = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }
    /// <summary>Half the view height in world units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public TransparencySortMode TransparencySortMode { get; set; }
    /// <summary>Sprites are drawn far to near along this axis when the mode is CustomAxis.</summary>
    public Vector3 TransparencySortAxis { get; set; } = Vector3.UnitZ;
    /// <summary>
    /// How far the view sinks what lies to either side, in world units per square unit of sideways
    /// distance: a ground that curves away along the view then also curves down at the sides, so
    /// its horizon is an arc. Only the picture bends; positions and distances stay as they are.
    /// </summary>
    public float HorizonBend { get; set; }
    /// <summary>Cameras draw in rising depth; the lowest enabled one is the main camera.</summary>
    public int Depth { get; set; }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in enabledCameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    protected internal override void OnEnable()
    {
        if (!enabledCameras.Contains(this)) enabledCameras.Add(this);
        RenderPipeline.EnsureInstalled();
    }

    protected internal override void OnDisable() => enabledCameras.Remove(this);

    protected internal override void OnDestroy() => enabledCameras.Remove(this);

    /// <summary>A snapshot of the view for one frame, so a draw does not recompute it per point.</summary>
    public CameraView GetView() => new(this);

    public Vector3 WorldToScreenPoint(Vector3 world) => GetView().Project(world);

    /// <summary>The world point under a screen point (pixels from the top left), z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => GetView().Unproject(screen);

    /// <summary>Depth in front of the camera (negative behind it).</summary>
    public float ViewDepth(Vector3 world) => Vector3.Dot(world - Transform.Position, Transform.Forward);

    /// <summary>Pixels per world unit at a view depth.</summary>
    public float PixelsPerUnitAt(float depth) => GetView().PixelsPerUnitAt(depth);

    internal static void ResetRegistry() => enabledCameras.Clear();

    /// <summary>Screen size the projection fills (the reference canvas on the desktop).</summary>
    internal static Vector2 ViewportSize => new(Screen.Width, Screen.Height);
}
