namespace Brakmoor.Platform.Animation;

public sealed class SkeletonRecord
{
    public string name = "";
    /// <summary>Names of clips of the same file.</summary>
    public List<string> animations = new();
    public float defaultMix;
    public List<SkeletonMixRecord> mixes = new();
}
