/*
 * Carries one from/to pair and its mix duration as plain data, listed in SkeletonRecord.mixes.
 */
namespace Brakmoor.Platform.Animation;

public sealed class SkeletonMixRecord
{
    public string from = "";
    public string to = "";
    public float duration;
}
