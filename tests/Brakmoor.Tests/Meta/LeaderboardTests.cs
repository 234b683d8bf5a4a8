/*
 * Exercises the leaderboard panel on a headless host, with game services and a sign-in whose
 * answers the tests give by hand. The constructor puts the services in place, stores a score of
 * 1234 and builds the board; a test then opens the panel, steps the host, and answers a queued
 * load or sign-in to see which rows appear. Signed-in players get the services' scores, while
 * being offline, a failed or silent sign-in, or an empty load leads to a board of bots. Callbacks
 * are kept in lists or a field, so a test can answer late, out of order or not at all.
 */
using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Tests.Meta;

/// <summary>
/// xUnit makes a new instance for each test case, so the constructor gives each one a fresh host,
/// board and set of services, and Dispose ends the host afterwards.
/// </summary>
public sealed class LeaderboardTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ScriptedServices services = new();
    private readonly LeaderboardManager board;
    private readonly SignIn signIn = new();

    /// <summary>A sign-in whose completion the test holds, or never gives.</summary>
    private sealed class SignIn : ILeaderboardSignIn
    {
        /// <summary>
        /// The completion carries no result. The board learns whether the sign-in worked from the
        /// services, so a test sets signedIn before calling this for a success and leaves it false
        /// for a failure.
        /// </summary>
        public Action? pending;
        public int requests;
        public void AuthenticateUser(Action? onComplete)
        {
            requests++;
            pending = onComplete;
        }
    }

    /// <summary>Game services whose answers the test gives by hand, in any order.</summary>
    private sealed class ScriptedServices : IGameServices
    {
        /// <summary>
        /// Also decides the local user's id, which is "me" when signed in. Scores uses the same id
        /// for the player's own entry, and that match is how a row becomes "You".
        /// </summary>
        public bool signedIn;
        /// <summary>
        /// Each opening that loads adds an entry, so loads[0] belongs to the first opening and
        /// loads[1] to the second, and they can be answered in either order.
        /// </summary>
        public readonly List<(int Rows, Action<LeaderboardScoreData> Answer)> loads = new();
        public readonly List<(string[] Ids, Action<UserProfile[]> Answer)> profileLoads = new();
        public readonly List<long> posts = new();
        public void Activate() { }
        public void Authenticate(Action<SignInStatus> callback) { }
        public bool IsLocalUserAuthenticated => signedIn;
        public string LocalUserId => signedIn ? "me" : "";
        public string LocalUserDisplayName => "";
        /// <summary>
        /// Only the score is noted. The callback is never called, so the board must show its rows
        /// without waiting for the post to be confirmed.
        /// </summary>
        public void ReportScore(long score, string leaderboardId, Action<bool> callback) => posts.Add(score);
        public void LoadTopScores(string leaderboardId, int rowCount, Action<LeaderboardScoreData> callback) => loads.Add((rowCount, callback));
        public void LoadUsers(string[] userIds, Action<UserProfile[]> callback) => profileLoads.Add((userIds, callback));
        public void ShowLeaderboardUI(string leaderboardId) { }
    }

    public LeaderboardTests()
    {
        // The services, the stored score and the sprites are set up before the build, so the
        // components find them from their first frame on.
        GameServices.Platform = services;
        StoredSettings.SetInt(PlayerFunctions.SAVED_SUMSTAT, 1234);
        var faces = new EnemyData?[]
        {
            new() { FaceIcon = "Face/A" }, new() { FaceIcon = "Face/B" }, new() { FaceIcon = "Face/C" },
        };
        // The face names match the FaceIcon of the three enemies above, which the board receives
        // as the PVP event's data; the medals are looked up by name as well.
        foreach (var name in new[] { "Face/A", "Face/B", "Face/C", "UI/MedalGold", "UI/MedalSilver", "UI/MedalBronze" }) SpriteLibrary.Register(new Sprite(name, 8, 8, new Vector2(0.5f, 0.5f)));
        LeaderboardManager? built = null;
        host.Build(() =>
        {
            new GameObject(nameof(PlayerFunctions)).AddComponent<PlayerFunctions>();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            canvas.GameObject.AddComponent<CanvasScaler>();
            var area = Rect(canvas.Transform, "Page", new Vector2(960f, 1400f));
            built = LeaderboardBuilder.Build(area, new SublevelEvent { eventType = SublevelEventType.PVP, pvpData = faces });
        });
        board = built!;
        // The board takes a function that returns the sign-in, and a null function means there is
        // none. The same object is returned on each call, so its request count covers the whole
        // test.
        board.signIn = () => signIn;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private Leader[] Rows() => board.leaders.Select(r => r.GetComponent<Leader>()!).ToArray();

    private static string[] Names(IEnumerable<Leader> rows) => rows.Select(r => r.playerName!.Text).ToArray();

    private void Offline() => Application.OverrideReachability(() => NetworkReachability.NotReachable);

    /// <summary>
    /// Signing in before opening skips the sign-in request, so after the step loads[0] is already
    /// waiting for its answer.
    /// </summary>
    private void SignedInAndOpened()
    {
        services.signedIn = true;
        board.ShowLeaderboardPanel();
        host.Step();
    }

    /// <summary>
    /// Builds a valid answer with ranks from 1 and scores falling by 10: 9000, 8990, 8980. An
    /// ownRank within count turns that entry into "me"; a higher one leaves the list without the
    /// player. The separate own entry has a score of 500, whatever the list says.
    /// </summary>
    private static LeaderboardScoreData Scores(int count, int? ownRank = null, Func<int, long>? value = null)
    {
        var list = new List<LeaderboardScore>();
        for (int i = 0; i < count; i++) list.Add(new LeaderboardScore(ownRank == i + 1 ? "me" : $"p{i + 1}", i + 1, value?.Invoke(i) ?? 9000 - i * 10));
        LeaderboardScore? own = ownRank is int r ? new LeaderboardScore("me", r, 500) : null;
        return new LeaderboardScoreData(true, list, own);
    }

    [Fact]
    public void Offline_the_bots_board_holds_25_bots_and_You_placed_by_the_score_and_scrolls_to_it()
    {
        Offline();
        board.ShowLeaderboardPanel();
        // A second of game time gives the scroll position time to settle before it is read.
        host.AdvanceGameSeconds(1f);

        var rows = Rows();
        Assert.Equal(26, rows.Length);
        var bots = board.cachedBotLeaderboard!.Where(e => !e.isPlayer).ToArray();
        Assert.Equal(25, bots.Length);
        Assert.All(bots, b => Assert.InRange(b.score, 500, 9999));
        Assert.All(bots, b => Assert.InRange(b.name.Length, 1, NickNameGenerator.MAX_NICKNAME_LENGTH));
        int mine = Array.FindIndex(rows, r => r.isPlayer);
        Assert.Equal("You", rows[mine].playerName!.Text);
        Assert.Equal("1.23K", rows[mine].playerStrength!.Text);
        // The player's index equals the number of bots with a strictly higher score, so on a tie
        // the player stands above. With 7 bots over 1234 the index is 7 and the rank shown is 8.
        Assert.Equal(bots.Count(b => b.score > 1234), mine);
        Assert.True(rows[mine].highlight!.ActiveSelf);
        Assert.Equal((mine + 1).ToString(), rows[mine].rank!.Text);
        Assert.Equal(LeaderboardManager.ScrollTarget(mine + 1, 26), board.scrollRectItems!.VerticalNormalizedPosition, 3);
        Assert.False(board.loadingText!.ActiveSelf);
        Assert.True(board.top3Holder!.ActiveSelf);
        Assert.Equal(rows[0].playerName!.Text, board.topPlayerSlots[0].nicknameText!.Text);
        Assert.Empty(services.posts);
    }

    [Fact]
    public void The_bots_stay_until_regenerated_and_the_player_moves_by_the_fresh_score()
    {
        Offline();
        board.ShowLeaderboardPanel();
        host.Step();
        var first = board.cachedBotLeaderboard!.Where(e => !e.isPlayer).Select(e => (e.name, e.score)).ToArray();

        // 99999 is above the 9999 that bounds a bot's score, so the player must come first
        // whichever bots were drawn.
        StoredSettings.SetInt(PlayerFunctions.SAVED_SUMSTAT, 99999);
        board.ShowLeaderboardPanel();
        host.Step();
        // Both sides are sorted because only the set of bots has to stay the same. The player's
        // entry is left out since its score is meant to change.
        Assert.Equal(first.OrderBy(b => b), board.cachedBotLeaderboard!.Where(e => !e.isPlayer).Select(e => (e.name, e.score)).OrderBy(b => b));
        Assert.Equal("You", Rows()[0].playerName!.Text);
        Assert.Equal(26, Rows().Length);

        // Regenerating gives new names and scores, and the panel is shown again to fill the rows
        // from them.
        board.RegenerateBotLeaderboard();
        board.ShowLeaderboardPanel();
        host.Step();
        Assert.NotEqual(first.OrderBy(b => b), board.cachedBotLeaderboard!.Where(e => !e.isPlayer).Select(e => (e.name, e.score)).OrderBy(b => b));
    }

    /// <summary>
    /// 1 is the top of the list and 0 the foot. Row 3 of 26 gives 1 - 2 / 25 = 0.92. Positions
    /// below 1 stay at the top, a position past the last row stays at the foot, and a single row
    /// gives 1 without dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 26, 1f)]
    [InlineData(-1, 26, 1f)]
    [InlineData(1, 26, 1f)]
    [InlineData(3, 26, 0.92f)]
    [InlineData(26, 26, 0f)]
    [InlineData(1, 1, 1f)]
    [InlineData(2, 1, 0f)]
    public void The_scroll_target_puts_row_p_in_view(int position, int rows, float target) =>
        Assert.Equal(target, LeaderboardManager.ScrollTarget(position, rows), 4);

    [Fact]
    public void Online_the_score_is_posted_and_the_top_25_shown_with_the_player_at_rank_40_added_at_the_foot()
    {
        SignedInAndOpened();
        Assert.True(board.loadingText!.ActiveSelf);
        Assert.Equal([1234L], services.posts);
        var (rows, answer) = Assert.Single(services.loads);
        Assert.Equal(25, rows);
        // The "is var d" pattern matches whatever it is given and serves to name the scores, which
        // are then wrapped again with an own entry at rank 40. The first score, 5,000,000,000, is
        // more than an int can hold (2,147,483,647).
        answer(Scores(25, value: i => i == 0 ? 5_000_000_000L : 9000 - i * 10) is var d ? new LeaderboardScoreData(true, d.Scores, new LeaderboardScore("me", 40, 700)) : d);
        host.AdvanceGameSeconds(1f);

        var shown = Rows();
        Assert.Equal(26, shown.Length);
        Assert.False(board.loadingText.ActiveSelf);
        // The added row is the 26th on the board but shows the player's real rank, 40. Being the
        // last row it needs a scroll position of 0, and a rank past 3 has no medal.
        Assert.Equal(("You", "40", true), (shown[25].playerName!.Text, shown[25].rank!.Text, shown[25].isPlayer));
        Assert.False(shown[25].rankIcon!.GameObject.ActiveSelf);
        Assert.Equal(0f, board.scrollRectItems!.VerticalNormalizedPosition, 3);
        // Beyond a row's range the score stands at the most a row holds, never wrapped round.
        Assert.Equal(NumberFormatter.FormatNumber(int.MaxValue), shown[0].playerStrength!.Text);
        // Until the services name them, other players read "Player", never their ids, in the rows and the header.
        Assert.All(shown[..25], r => Assert.Equal("Player", r.playerName!.Text));
        Assert.Equal("Player", board.topPlayerSlots[0].nicknameText!.Text);

        var (ids, names) = Assert.Single(services.profileLoads);
        Assert.Equal(25, ids.Length);
        // Only two of the 25 requested profiles are answered, so the third row keeps "Player".
        // Names come from other people, and with rich text off their tags show as plain characters
        // instead of styling the text.
        names([new UserProfile("p1", "<b>Ash</b>"), new UserProfile("p2", "Fen")]);
        Assert.Equal(["<b>Ash</b>", "Fen", "Player"], Names(shown[..3]));
        Assert.False(shown[0].playerName!.RichText);
        Assert.Equal("<b>Ash</b>", board.topPlayerSlots[0].nicknameText!.Text);
        Assert.False(board.topPlayerSlots[0].nicknameText!.RichText);
        Assert.Equal("Fen", board.topPlayerSlots[1].nicknameText!.Text);
    }

    [Fact]
    public void Online_the_player_first_reads_You_with_gold_and_no_row_is_added()
    {
        SignedInAndOpened();
        // The player is already in the list at rank 1, so no extra row is needed at the foot: 25
        // rows, not 26.
        services.loads[0].Answer(Scores(25, ownRank: 1));
        host.Step();
        var shown = Rows();
        Assert.Equal(25, shown.Length);
        Assert.Equal(("You", true), (shown[0].playerName!.Text, shown[0].isPlayer));
        Assert.True(shown[0].rankIcon!.GameObject.ActiveSelf);
        Assert.Same(shown[0].goldSprite, shown[0].rankIcon!.Sprite);
        Assert.Same(shown[2].bronzeSprite, shown[2].rankIcon!.Sprite);
        // The player's row reads "You" without a lookup, so its id is left out of the request for
        // names.
        Assert.DoesNotContain("me", services.profileLoads[0].Ids);
    }

    [Fact]
    public void An_answer_of_150_scores_shows_100_rows_and_the_same_player_keeps_a_face()
    {
        SignedInAndOpened();
        services.loads[0].Answer(Scores(150));
        host.Step();
        Assert.Equal(100, Rows().Length);
        // Index 4 is p5 in both answers. The rows are filled anew on the second opening, so the
        // same sprite shows that the face follows the player and is not drawn afresh.
        var face = Rows()[4].playerIcon!.Sprite;
        Assert.NotNull(face);

        board.ShowLeaderboardPanel();
        host.Step();
        services.loads[1].Answer(Scores(150));
        host.Step();
        Assert.Same(face, Rows()[4].playerIcon!.Sprite);
    }

    [Fact]
    public void An_answer_of_an_older_opening_is_dropped()
    {
        SignedInAndOpened();
        board.ShowLeaderboardPanel();
        host.Step();
        Assert.Equal(2, services.loads.Count);

        // The newer opening is answered first with 3 scores, then the older one with 25. Three
        // rows at the end mean the late answer did not replace the newer one. No own entry is
        // given, so no row is added for the player.
        services.loads[1].Answer(Scores(3));
        services.loads[0].Answer(Scores(25));
        host.Step();
        Assert.Equal(3, Rows().Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sign_in_that_never_answers_gives_the_bots_after_5_seconds_of_real_time_also_while_paused(bool paused)
    {
        // At a time scale of 0 game time stands still, so a time-out counted in game time would
        // never come and the panel would load forever.
        if (paused) Time.TimeScale = 0f;
        board.ShowLeaderboardPanel();
        // 4.9 seconds is just short of the limit and the 0.2 added below passes it at 5.1. Until
        // then the loading text shows and there are no rows.
        host.AdvanceRealSeconds(4.9f);
        Assert.Equal(1, signIn.requests);
        Assert.True(board.loadingText!.ActiveSelf);
        Assert.Empty(board.leaders);

        host.AdvanceRealSeconds(0.2f);
        Assert.False(board.loadingText.ActiveSelf);
        Assert.Equal(26, board.leaders.Count);
        // A completion after the time-out changes nothing.
        services.signedIn = true;
        // The services now report a signed-in player, so only the time-out that has already passed
        // keeps this completion from starting a load.
        signIn.pending!();
        host.AdvanceRealSeconds(1f);
        Assert.Empty(services.loads);
    }

    [Fact]
    public void A_sign_in_that_succeeds_posts_and_loads_and_a_failed_one_gives_the_bots()
    {
        board.ShowLeaderboardPanel();
        host.AdvanceRealSeconds(1f);
        // signedIn is still false, so this completion counts as a failed sign-in and the bots are
        // shown without a load.
        signIn.pending!();
        host.Step();
        Assert.Empty(services.loads);
        Assert.Equal(26, board.leaders.Count);

        // A failure is not remembered: the second opening asks for a sign-in again and replaces
        // the pending completion, which now finds the player signed in.
        board.ShowLeaderboardPanel();
        host.Step();
        services.signedIn = true;
        signIn.pending!();
        host.Step();
        Assert.Single(services.loads);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    public void A_failed_or_empty_load_gives_the_bots(bool valid, int count)
    {
        SignedInAndOpened();
        // Both cases carry an empty list and differ only in the valid flag, so a valid answer
        // without scores is treated like a failed one.
        services.loads[0].Answer(new LeaderboardScoreData(valid, Scores(count).Scores, null));
        host.Step();
        Assert.Equal(26, board.leaders.Count);
        Assert.Contains(Rows(), r => r.isPlayer && r.playerName!.Text == "You");
    }

    [Theory]
    [InlineData("1", "gold")]
    [InlineData("2", "silver")]
    [InlineData("3", "bronze")]
    [InlineData("0", null)]
    [InlineData("40", null)]
    [InlineData("x", null)]
    [InlineData("", null)]
    public void A_row_shows_the_medal_of_its_rank(string rank, string? medal)
    {
        // The row prefab is used directly, without opening the board. Its sprites are replaced by
        // ones with short names, so the medal can be checked by name.
        var leader = board.leaderPrefab!.GetComponent<Leader>()!;
        leader.goldSprite = new Sprite("gold", 4, 4, Vector2.Zero);
        leader.silverSprite = new Sprite("silver", 4, 4, Vector2.Zero);
        leader.bronzeSprite = new Sprite("bronze", 4, 4, Vector2.Zero);
        leader.rank!.Text = rank;
        leader.UpdateRankIcon();
        // The medal is read from the rank's text. Text that is no number, or a rank outside 1 to
        // 3, hides the icon and leaves it without a sprite.
        Assert.Equal(medal is not null, leader.rankIcon!.GameObject.ActiveSelf);
        Assert.Equal(medal, leader.rankIcon.Sprite?.Name);
    }

    [Fact]
    public void Without_a_sign_in_or_the_player_the_bots_show_with_the_default_score_and_nothing_is_posted()
    {
        board.signIn = null;
        EngineObject.Destroy(PlayerFunctions.instance!.GameObject);
        // Destruction takes effect by the next step, so the host must run before the panel looks
        // for the player.
        host.Step();
        services.signedIn = true;
        board.ShowLeaderboardPanel();
        host.Step();
        Assert.Equal(26, board.leaders.Count);
        // Without the player component the stored 1234 is not used, and the row falls back to
        // 1000, shown as 1.00K.
        Assert.Equal("1.00K", Rows().First(r => r.isPlayer).playerStrength!.Text);
        Assert.Empty(services.posts);
    }
}
