namespace Brakmoor.Core;

/// <summary>The menu as the level gates see it: it re-applies its tab locks when a gate opens.</summary>
public interface IFeatureLockMenu
{
    void UpdateFeatureLockedStates();
}
