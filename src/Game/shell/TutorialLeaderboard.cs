/*
 * Supplies the leaderboard's own settings to the FeatureTutorial base: its save key, unlock level,
 * menu page and the tests for offering it. Awake claims the shared instance before the base wakes,
 * and OnDestroy gives it up before the base cleans up. ShowChallengeStart asks the base for step 3
 * after challengeStartDelay.
 */
using Brakmoor.Platform.Objects;

namespace Brakmoor.Shell;

/// <summary>The leaderboard's hints: the tab, then the board with the player's place on it.</summary>
public sealed class TutorialLeaderboard : FeatureTutorial
{
    public const float challengeStartDelay = 1.5f;

    public static TutorialLeaderboard? instance;

    public override string SaveKey => "TutorialChallengesCompleted";
    public override int UnlockLevel => RequiredLevel(g => g.GetLeaderboardTabRequiredLevel());
    protected override int MenuPage => MenuNavigatorUI.ChallengesPage;
    protected override string TutorialName => "Leaderboard";
    protected override bool WaitsForRatePrompt => true;

    /// <summary>
    /// The pattern rejects null before f is tested as a bool, so the flag is read last.
    /// </summary>
    public override bool IsFeatureEnabled() => Features is { } f && f && f.challengesTabEnabled && Unlocked(g => g.IsLeaderboardTabUnlocked());

    protected override bool MayOffer() => Gates is { } g && g && g.IsLeaderboardTabUnlocked();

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

    public void ShowChallengeStart() => NextStepAfter(challengeStartDelay, 3);
}
