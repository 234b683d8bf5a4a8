using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>The lock overlay of one menu tab: a padlock, the level it opens at and a switch that cannot be pressed while locked.</summary>
public sealed class FeatureToggleLockUI : Component
{
    public Toggle? toggle;
    public GameObject? iconHolder;
    public GameObject? iconLocked;
    public Label? requiredLevelText;
    public FeatureType featureType;
    public bool isLocked = true;
    public string? cachedLevelText;

    protected override void Start()
    {
        cachedLevelText = FeaturesManager.LevelText(FeaturesActivationManager.instance, featureType);
        Apply();
    }

    public bool IsLocked() => isLocked;

    public void SetLocked(bool locked)
    {
        if (locked == isLocked) return;
        isLocked = locked;
        Apply();
    }

    private void Apply()
    {
        if (toggle) toggle!.Interactable = !isLocked;
        iconHolder?.SetActive(!isLocked);
        iconLocked?.SetActive(isLocked);
        if (!requiredLevelText) return;
        bool showLevel = isLocked && cachedLevelText is not null;
        requiredLevelText!.GameObject.SetActive(showLevel);
        if (showLevel) requiredLevelText.Text = cachedLevelText!;
    }
}
