/*
 * Supplies the village's settings to the FeatureTutorial base, which it otherwise leaves to run
 * the hints. Awake claims the shared instance before the base wakes, and OnDestroy releases it
 * before the base cleans up.
 */
using Brakmoor.Platform.Objects;
namespace Brakmoor.Shell;

/// <summary>The village's hints: the tab, a building spot, its Build button, and a word once it stands.</summary>
public sealed class TutorialVillage : FeatureTutorial
{
    public static TutorialVillage? instance;

    public override string SaveKey => "TutorialVillageCompleted";
    public override int UnlockLevel => RequiredLevel(g => g.GetVillageTabRequiredLevel());
    protected override int MenuPage => MenuNavigatorUI.VillagePage;
    protected override string TutorialName => "Village";

    public override bool IsFeatureEnabled() => Features is { } f && f && f.villageTabEnabled && Unlocked(g => g.IsVillageTabUnlocked());

    /// <summary>
    /// Both the feature flag and the unlocked tab are required; a null Features or Gates gives
    /// false.
    /// </summary>
    protected override bool MayOffer() =>
        Features is { } f && f && f.villageTabEnabled && Gates is { } g && g && g.IsVillageTabUnlocked();

    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
        base.Awake();
    }

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
        base.OnDestroy();
    }
}
