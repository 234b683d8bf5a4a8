using Brakmoor.Shell;

namespace Brakmoor.Tests.Shell;

public class MenuBadgesTests
{
    private const int Gear = MenuNavigatorUI.GearPage, Chapters = MenuNavigatorUI.ChaptersPage, Stats = MenuNavigatorUI.StatsPage,
        Village = MenuNavigatorUI.VillagePage, Challenges = MenuNavigatorUI.ChallengesPage;

    [Theory]
    // page, affordStats, chests, villageUnlocked, affordBuilding, afterBattle, leaderboardUnlocked, dismissed, tries -> stats, chapters, village, challenges
    [InlineData(Gear, true, true, false, false, false, false, false, false, true, true, false, false)]
    [InlineData(Stats, true, true, false, false, false, false, false, false, false, true, false, false)]   // never on its own page
    [InlineData(Chapters, true, true, false, false, false, false, false, false, true, false, false, false)] // the chests stand on the chapter page
    [InlineData(Chapters, false, false, true, true, false, false, false, false, false, false, true, false)]
    [InlineData(Village, false, false, true, true, false, false, false, false, false, false, false, false)] // affordable, but on the page
    [InlineData(Village, false, false, true, false, true, false, false, false, false, false, true, false)]  // a level just won lights it anywhere
    [InlineData(Chapters, false, false, false, true, true, false, false, false, false, false, false, false)] // locked village: never
    [InlineData(Chapters, false, false, false, false, false, true, false, true, false, false, false, true)]
    [InlineData(Challenges, false, false, false, false, false, true, true, true, false, false, false, false)] // dismissed by opening it
    [InlineData(Chapters, false, false, false, false, false, true, false, false, false, false, false, false)] // no tries left
    [InlineData(Chapters, false, false, false, false, false, false, false, true, false, false, false, false)] // leaderboard tab locked
    public void Each_badge_follows_its_page_and_what_the_pages_report(int page, bool affordStats, bool chests, bool villageUnlocked,
        bool affordBuilding, bool afterBattle, bool leaderboardUnlocked, bool dismissed, bool tries,
        bool stats, bool chapters, bool village, bool challenges)
    {
        var badges = MenuBadges.Compute(page, affordStats, chests, villageUnlocked, affordBuilding, afterBattle, leaderboardUnlocked, dismissed, tries);
        Assert.Equal(new MenuBadges(stats, chapters, village, challenges), badges);
    }
}
