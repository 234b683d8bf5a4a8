using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Run;

/// <summary>Mirrors a scenery object so that its chosen painted side faces the road running along the drum.</summary>
public sealed class CylinderObjectFacing : Component
{
    public ObjectSideFacingCenter sideFacingCenter = ObjectSideFacingCenter.RightSideFacesCenter;
    public SpriteRenderer[] spriteRenderers = [];

    /// <summary>Hides the object's sprites while it is put in place.</summary>
    public void PrepareForSpawn()
    {
        TakeSprites();
        foreach (var r in spriteRenderers)
            if (r) r.Enabled = false;
    }

    /// <summary>The object's sprites, inactive ones too, taken once: a copy made ahead takes them then.</summary>
    public void TakeSprites()
    {
        if (spriteRenderers.Length == 0) spriteRenderers = GetComponentsInChildren<SpriteRenderer>(true);
    }

    /// <summary>Mirrors the object when its side should face the other way, then shows its sprites again.</summary>
    public void ApplyFacingDirection(Transform cylinderTransform)
    {
        bool leftOfCentre = Transform.Position.X < cylinderTransform.Position.X;
        bool mirror = sideFacingCenter switch
        {
            ObjectSideFacingCenter.LeftSideFacesCenter => leftOfCentre,
            ObjectSideFacingCenter.RightSideFacesCenter => !leftOfCentre,
            _ => GameRandom.SceneryValue > 0.5f,
        };
        if (mirror)
        {
            var s = Transform.LocalScale;
            if (s.X > 0f) Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
        }
        foreach (var r in spriteRenderers)
            if (r) r.Enabled = true;
    }
}
