/*
 * Holds one clip's fields as plain mutable data, from which AnimationContent.BuildClip makes an
 * AnimationClip.
 */
namespace Brakmoor.Platform.Animation;

public sealed class AnimationClipRecord
{
    public string name = "";
    /// <summary>Seconds; 0 takes the longest curve.</summary>
    public float length;
    public bool loop;
    public List<ClipCurveRecord> curves = new();
    public List<ClipEventRecord> events = new();
}
