using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Rendering;

/// <summary>Something drawn in the world: sorted by sorting layer, then order in layer, then distance.</summary>
public abstract class Renderer : Component
{
    private string sortingLayerName = "Default";
    private int sortingLayerValue = -1;

    public string SortingLayerName
    {
        get => sortingLayerName;
        set { sortingLayerName = value ?? "Default"; sortingLayerValue = -1; }
    }

    /// <summary>Position of the layer back to front.</summary>
    public int SortingLayerValue => sortingLayerValue >= 0 ? sortingLayerValue : sortingLayerValue = SortingLayers.ValueOf(sortingLayerName);

    public int SortingOrder { get; set; }

    /// <summary>Drawn through the camera's sideways bend (<see cref="Camera.HorizonBend"/>); the sky and far backdrop are not.</summary>
    public bool BendsWithHorizon { get; set; } = true;

    /// <summary>Blends to the scene fog with distance.</summary>
    public bool ReceivesFog { get; set; } = true;

    /// <summary>A fog amount of the renderer's own (0..1), used instead of the scene fog when at least 0.</summary>
    public float FogOverride { get; set; } = -1f;
    public Color FogOverrideColor { get; set; } = Color.White;

    protected internal override void OnEnable() => RenderPipeline.EnsureInstalled();

    /// <summary>Where its distance to the camera is measured.</summary>
    internal virtual System.Numerics.Vector3 SortPoint => Transform.Position;

    /// <summary>The ground other renderers can be hidden behind.</summary>
    internal virtual GroundCylinderRenderer? AsGround => null;

    internal abstract void Draw(DrawList list, in CameraView view);

    /// <summary>The fog over something at a world point: its own, the scene's, or none.</summary>
    internal Color FogAt(in CameraView view, System.Numerics.Vector3 world)
    {
        if (FogOverride >= 0f) return FogOverrideColor.WithAlpha(Mathf.Clamp01(FogOverride));
        if (!ReceivesFog || !RenderSettings.Fog) return Color.Clear;
        float amount = RenderSettings.FogAmount(System.Numerics.Vector3.Distance(world, view.Position));
        return RenderSettings.FogColor.WithAlpha(amount);
    }
}
