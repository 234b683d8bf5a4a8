/*
 * Plays the menu by tapping named objects and checks the leaderboard, online and offline, and the
 * player's chosen name. Each test boots two games in turn over one MemoryKeyValueStore, and the
 * using blocks dispose of the first before the second starts. What the second game knows of the
 * first therefore comes through the store.
 */
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.UI;
using Brakmoor.Shell;

namespace Brakmoor.Tests.Game;

public class LeaderboardAndNameInGameTests
{
    /// <summary>
    /// Finds the control by name and fails with that name if it is absent or hidden, instead of
    /// tapping an empty place and failing later for an unclear reason.
    /// </summary>
    private static void Tap(BootedGame game, string name)
    {
        var target = GameObject.Find(name);
        Assert.True(target is not null && target.ActiveInHierarchy, $"{name} shows");
        game.host.Tap(((RectTransform)target!.Transform).ScreenRect.Center);
    }

    /// <summary>
    /// Has to be handed to BootedGame at construction, so that the level and the leaderboard flag
    /// are in place when the menu is built.
    /// </summary>
    private static MemoryKeyValueStore PastLevelTen()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(SaveLoad.CURRENT_LEVEL_KEY, 11);
        store.SetInt(FeaturesActivationManager.LeaderboardKey, 1);
        // A player this far has met the rate prompt already; it would lie over the tabs.
        store.SetInt(Brakmoor.Shell.RateGameUI.RATE_PANEL_SHOWN_KEY, 1);
        return store;
    }

    [Fact]
    public void The_challenges_tab_signs_in_and_shows_the_top_25_with_the_player_highlighted_or_the_bots_offline()
    {
        var store = PastLevelTen();
        using (var game = new BootedGame(store: store))
        {
            game.host.AdvanceRealSeconds(1f);
            Tap(game, "MenuTab_Challenges");
            game.host.AdvanceGameSeconds(1f);

            var board = game.scene.Menu!.Menu.leaderboard!;
            var rows = board.leaders.Select(r => r.GetComponent<Leader>()!).ToArray();
            var standIn = (StandInGameServices)GameServices.Platform;
            Assert.True(standIn.IsLocalUserAuthenticated);
            // One visit to the tab must post the score exactly once.
            Assert.Equal(1, standIn.ScorePosts);
            var mine = Assert.Single(rows, r => r.isPlayer);
            Assert.Equal("You", mine.playerName!.Text);
            Assert.True(mine.highlight!.ActiveSelf);
            // Allows one row beyond the top 25; the check above has already made sure that just
            // one row is the player's.
            Assert.InRange(rows.Length, 25, 26);
            // The names came from the services; no row and no header place shows a platform id.
            Assert.DoesNotContain(rows, r => r.playerName!.Text.StartsWith("p-", StringComparison.Ordinal) || r.playerName.Text == LeaderboardManager.UnresolvedName);
            // A slot's position in the array is its rank, so slot 0 must repeat the name in row 0,
            // slot 1 that in row 1, and so on.
            Assert.All(board.topPlayerSlots, s => Assert.Equal(rows[Array.IndexOf(board.topPlayerSlots, s)].playerName!.Text, s.nicknameText!.Text));
        }

        // A game started offline shows so from its first frame.
        Brakmoor.Platform.Services.Application.OverrideReachability(() => NetworkReachability.NotReachable);
        using (var game = new BootedGame(store: store))
        {
            game.host.Step(2);
            Assert.True(game.scene.Menu!.Menu.connectionStatus!.loadingIcon!.ActiveSelf);
            Tap(game, "MenuTab_Challenges");
            game.host.Step();
            var board = game.scene.Menu.Menu.leaderboard!;
            Assert.Equal(26, board.leaders.Count);
            // No score was requested from the services, so the 26 rows were filled without them.
            Assert.Equal(0, ((StandInGameServices)GameServices.Platform).ScoreLoads);
        }
    }

    [Fact]
    public void A_name_typed_on_the_gear_page_is_kept_across_a_restart()
    {
        var store = new MemoryKeyValueStore();
        string first;
        using (var game = new BootedGame(store: store))
        {
            game.host.Step(2);
            Tap(game, "MenuTab_Gear");
            var name = game.scene.Menu!.Menu.gearTabUI!;
            first = name.playerNameText!.Text;
            // A fresh store must already yield a name other than the default, before the player
            // types anything.
            Assert.NotEqual(GearTabUI.DEFAULT_PLAYER_NAME, first);
            Tap(game, PlayerNameBuilder.EditName);
            Assert.True(name.changeNameUI!.ActiveSelf);
            // The two leading spaces are deliberate: the label must read "Moor Walker" without
            // them.
            game.host.TypeText("  Moor Walker");
            Tap(game, PlayerNameBuilder.OkName);
            Assert.False(name.changeNameUI.ActiveSelf);
            Assert.Equal("Moor Walker", name.playerNameText.Text);
        }

        // A second boot over the same store; the typed name can return only if the first game
        // saved it there.
        using (var game = new BootedGame(store: store))
        {
            game.host.Step(2);
            Tap(game, "MenuTab_Gear");
            Assert.Equal("Moor Walker", game.scene.Menu!.Menu.gearTabUI!.playerNameText!.Text);
        }
    }
}
