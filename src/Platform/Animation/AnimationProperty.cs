namespace Brakmoor.Platform.Animation;

/// <summary>What a clip curve drives on the object at its path.</summary>
public enum AnimationProperty
{
    PositionX, PositionY, PositionZ,
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>The object's own active flag: on above 0.5.</summary>
    Active,
}
