namespace Brakmoor.Core;

/// <summary>A level gate: a feature opens when the level index reaches its required level.</summary>
public sealed class FeatureActivationCondition
{
    public string featureName;
    public int requiredLevel;
    public bool isUnlocked;

    public FeatureActivationCondition(string featureName, int requiredLevel)
    {
        this.featureName = featureName;
        this.requiredLevel = requiredLevel;
    }
}
