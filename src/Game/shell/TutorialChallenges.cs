using Brakmoor.Platform.Objects;

namespace Brakmoor.Shell;

/// <summary>The challenge fights' hints: the tab, the page's challenges button, the search, the found rival's Challenge, a last word.</summary>
public sealed class TutorialChallenges : FeatureTutorial
{
    public const float pvpStartDelay = 1.5f;

    public static TutorialChallenges? instance;

    public override string SaveKey => "TutorialPVPCompleted";
    public override int UnlockLevel => RequiredLevel(g => g.GetChallengesTabRequiredLevel());
    protected override int MenuPage => MenuNavigatorUI.ChallengesPage;
    protected override string TutorialName => "Challenges";
    protected override bool WaitsForRatePrompt => true;
    protected override bool StillWanted => inTutorial;

    public override bool IsFeatureEnabled() => Features is { } f && f && f.pvpBattlesEnabled && Unlocked(g => g.IsChallengesTabUnlocked());

    protected override bool MayOffer() =>
        inTutorial && Features is { } f && f && f.pvpBattlesEnabled && Gates is { } g && g && g.IsChallengesTabUnlocked();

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

    /// <summary>The rival was found: the Challenge hint a moment later.</summary>
    public void ShowPVPStart() => NextStepAfter(pvpStartDelay, 3);
}
