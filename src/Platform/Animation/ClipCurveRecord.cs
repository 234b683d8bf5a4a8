namespace Brakmoor.Platform.Animation;

/// <summary>One animated property of an authored clip: keys as [time, value] pairs, straight between them.</summary>
public sealed class ClipCurveRecord
{
    public string path = "";
    /// <summary>An <see cref="AnimationProperty"/> name ("PositionX", "RotationZ", "ColorA", "Active").</summary>
    public string property = "";
    public List<float[]> keys = new();
}
