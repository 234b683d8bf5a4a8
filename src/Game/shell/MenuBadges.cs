namespace Brakmoor.Shell;

/// <summary>The four badges of the menu's bar, worked out from what the pages report.</summary>
public readonly record struct MenuBadges(bool Stats, bool Chapters, bool Village, bool Challenges)
{
    public static MenuBadges Compute(int page, bool canAffordStats, bool hasChestsToOpen,
        bool villageUnlocked, bool canAffordBuilding, bool villageAttentionAfterBattle,
        bool leaderboardUnlocked, bool challengesAttentionDismissed, bool triesLeft) => new(
            Stats: page != MenuNavigatorUI.StatsPage && canAffordStats,
            // The chest slots stand on the chapter page.
            Chapters: page != MenuNavigatorUI.ChaptersPage && hasChestsToOpen,
            Village: villageUnlocked && (page != MenuNavigatorUI.VillagePage && canAffordBuilding || villageAttentionAfterBattle),
            Challenges: leaderboardUnlocked && !challengesAttentionDismissed && triesLeft);
}
