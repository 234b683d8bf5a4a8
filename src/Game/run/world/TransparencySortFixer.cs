using System.Numerics;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Run;

/// <summary>Sets the camera's rule for ordering sprites of one layer and order, once, when it wakes.</summary>
public sealed class TransparencySortFixer : Component
{
    public TransparencySortMode sortMode = TransparencySortMode.CustomAxis;
    public Vector3 sortAxis = new(0f, 1f, 0f);
    public Camera? cam;

    protected override void Awake()
    {
        cam ??= GetComponent<Camera>();
        if (!cam) return;
        cam!.TransparencySortMode = sortMode;
        cam.TransparencySortAxis = sortAxis;
    }
}
