/*
 * Fills the strength board from the game services or, failing that, from a cached list of made-up
 * players. ShowLeaderboardPanel cancels the running load, clears the rows and starts
 * AuthenticateAndLoadLeaderboard, which ends either in a score request or in ShowBots. Both ways
 * clone the row template into leaders, then copy the first three rows to the header and scroll to
 * the player. Service answers come through callbacks that cannot be cancelled, so they carry the
 * loadGeneration of their opening and are compared with the current one. Template, grid and slots
 * must be set before the panel is opened.
 */
using System.Collections;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Meta;

/// <summary>
/// The leaderboard of strength on the challenges page, a score being the sum of the final stats. Online
/// and signed in within 5 s of real time, it posts the player's score and shows the top 25 of the game
/// services, the player's own row added at the foot when absent; otherwise a board of 25 made-up bots
/// and "You", made once and reused with the player's fresh score until a level's end marks it stale.
/// Rows show rank, name, score and face, medals for the top three, a header repeating them, the player's
/// row highlighted and scrolled to. Each opening is numbered, and an answer of an older one is dropped.
/// Other players' names show "Player" until the services name them: no platform id is ever shown.
/// </summary>
public sealed class LeaderboardManager : Component
{
    public const string LEADERBOARD_ID = "brakmoor_strength";
    public const float SignInTimeoutSeconds = 5f;
    public const int RequestedRows = 25;
    /// <summary>
    /// A cap on what is built, apart from the 25 asked for: it matters when the services return
    /// more rows than requested.
    /// </summary>
    public const int MaxOnlineRows = 100;
    public const string PlayerRowName = "You";
    /// <summary>What another player's row reads until the services give the name.</summary>
    public const string UnresolvedName = "Player";
    /// <summary>
    /// Stands in on the bots' board while there is no PlayerFunctions; it is not posted online,
    /// because PostPlayerScore returns early in that case.
    /// </summary>
    public const int DefaultPlayerScore = 1000;

    public static LeaderboardManager? instance;

    public GameObject? leaderPrefab;
    public Transform? leaderboarGrid;
    public GameObject? top3Holder;
    /// <summary>
    /// Rows in the order shown, so index i is place i + 1. The header and the scroll target both
    /// count on that order.
    /// </summary>
    public readonly List<GameObject> leaders = new();
    public ScrollRect? scrollRectItems;
    public GameObject? loadingText;
    /// <summary>
    /// The player's own entry comes on top of this number, so 25 bots make a board of 26 rows.
    /// </summary>
    public int botCount = 25;
    public int minBotScore = 500;
    public int maxBotScore = 10000;
    public IChallengeOpponents? eventPVP;
    public Sprite? defaultPlayerIcon;
    public float scrollDuration = 0.5f;
    public AnimationCurve scrollCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public TopPlayerSlot[] topPlayerSlots = [new(), new(), new()];
    /// <summary>
    /// Raised at each opening. A scores or profiles callback holding an older number returns before
    /// it touches the panel.
    /// </summary>
    public int loadGeneration;
    /// <summary>
    /// Kept between openings so that the bots keep their names, scores and faces; just the player's
    /// entry is refreshed before the list is sorted again.
    /// </summary>
    public List<LeaderboardEntry>? cachedBotLeaderboard;
    public bool botsGenerated;
    /// <summary>Set where the services cannot be reached (the engine's editor): always the bots.</summary>
    public bool isEditor;

    /// <summary>The game-services sign-in, looked up at each opening (it outlives the scene); none gives the bots.</summary>
    public Func<ILeaderboardSignIn?>? signIn;

    /// <summary>
    /// Keeps a player's face the same from one opening to the next. A null face is stored as well,
    /// so a player who drew none is not given another later.
    /// </summary>
    private readonly Dictionary<string, Sprite?> playerIconCache = new();
    // The online rows of other players by the id whose name they wait for.
    private readonly List<(Leader Row, string Id)> unresolvedRows = new();
    private Routine? scrollRoutine;
    private Routine? loadRoutine;

    private static IGameServices Platform => GameServices.Platform;

    /// <summary>The faces given to online players in this run, by id.</summary>
    public IReadOnlyDictionary<string, Sprite?> PlayerIconCache => playerIconCache;

    /// <summary>
    /// The field can outlive the routine it names: after the scores are requested the routine ends,
    /// yet the field stays set until UpdateTop3Slots or the bots' path clears it, so waiting for
    /// the answer counts as loading.
    /// </summary>
    public bool IsLoading => loadRoutine is not null;

    protected override void Awake() => Singletons.Claim(ref instance, this);

    protected override void OnDestroy() => Singletons.Release(ref instance, this);

    public void ShowLeaderboardPanel() => ShowLeaderboardPanel(LEADERBOARD_ID);

    /// <summary>
    /// Control returns before an online board is ready, since sign-in and scores arrive later;
    /// without a network the bots' board is built within this call.
    /// </summary>
    public void ShowLeaderboardPanel(string leaderboardID)
    {
        Log.Info("ShowLeaderboardPanel called with ID: " + leaderboardID);
        // The old routine is stopped before the number goes up: stopping ends a sign-in wait,
        // while the new number disarms requests already sent. Neither does the other's work.
        StopLoad();
        int generation = ++loadGeneration;
        top3Holder?.SetActive(false);
        ClearLeaderboard();
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            Log.Info("No internet connection, populating with bots...");
            ShowLoadingText(false);
            PopulateLeaderboardWithBots();
            return;
        }
        Log.Info("Internet connection detected, checking authentication...");
        ShowLoadingText(true);
        loadRoutine = StartRoutine(AuthenticateAndLoadLeaderboard(leaderboardID, generation));
    }

    /// <summary>The bots change at the next bots' showing.</summary>
    public void RegenerateBotLeaderboard()
    {
        // Lowers the flag and nothing more: rows on screen and the cached list stay until the next
        // bots' board replaces the list. An online board in between leaves the flag down.
        botsGenerated = false;
        Log.Info("Bots marked for regeneration on next leaderboard open.");
    }

    public Sprite? GetPlayerIcon() => defaultPlayerIcon;

    private void StopLoad()
    {
        if (loadRoutine is null) return;
        StopRoutine(loadRoutine);
        loadRoutine = null;
    }

    private void ClearLeaderboard()
    {
        for (int i = leaders.Count - 1; i >= 0; i--)
            if (leaders[i]) Destroy(leaders[i]);
        leaders.Clear();
        // These pairs point at the rows just destroyed, so they go together with them.
        unresolvedRows.Clear();
    }

    private void ShowLoadingText(bool show) => loadingText?.SetActive(show);

    /// <summary>
    /// Decides between the online board and the bots. No sign-in object gives bots at once, a user
    /// already signed in skips the wait, and otherwise the routine checks once a frame until the
    /// callback or the time limit comes.
    /// </summary>
    private IEnumerator AuthenticateAndLoadLeaderboard(string id, int generation)
    {
        var manager = isEditor ? null : signIn?.Invoke();
        // A destroyed component behind the interface is not null to an ordinary null test, so it
        // is cast to Component and asked through the engine's own liveness check.
        if (manager is null || (manager is Component c && !c))
        {
            Log.Info("[Android] PlayGamesManager not available or running in Editor, showing bots");
            ShowBots();
            yield break;
        }
        if (Platform.IsLocalUserAuthenticated)
        {
            Log.Info("[Android] Already authenticated, posting score and loading leaderboard");
            PostPlayerScore(id);
            LoadRealLeaderboard(id, generation);
            yield break;
        }
        bool done = false, success = false;
        Log.Info("[Android] Signing in to load the leaderboard...");
        // The callback carries no result, so success is read from the platform when it runs.
        // Called after the time limit, it changes two locals that nobody reads any more, and the
        // bots' board stays.
        manager.AuthenticateUser(() =>
        {
            done = true;
            success = Platform.IsLocalUserAuthenticated;
        });
        // Real time: a paused game (the settings open) still gives up after 5 seconds.
        double start = Time.RealSecondsAsDouble;
        bool timedOut = false;
        while (!done)
        {
            // The test comes before the yield, so a callback that ran during AuthenticateUser
            // skips the loop altogether and costs no frame.
            if (Time.RealSecondsAsDouble - start >= SignInTimeoutSeconds) { timedOut = true; break; }
            yield return null;
        }
        if (timedOut && !done) Log.Warning($"[Android] Authentication timed out after {SignInTimeoutSeconds:0} seconds");
        if (success)
        {
            Log.Info("[Android] Authentication successful, posting score and loading leaderboard");
            PostPlayerScore(id);
            LoadRealLeaderboard(id, generation);
        }
        else
        {
            Log.Info("[Android] Authentication failed or timed out, showing bots");
            ShowBots();
        }
    }

    private void ShowBots()
    {
        ShowLoadingText(false);
        PopulateLeaderboardWithBots();
    }

    /// <summary>
    /// Sends the score and goes on: the board is requested without waiting for this answer, so the
    /// loaded rows may still hold the previous score. A failure is logged and does not stop the
    /// board.
    /// </summary>
    private void PostPlayerScore(string id)
    {
        if (isEditor || !PlayerFunctions.instance)
        {
            Log.Info("Skipping score post - Editor or PlayerFunctions not available");
            return;
        }
        int score = PlayerFunctions.GetPlayerSumStat();
        Log.Info($"[Android] Posting score {score}");
        try
        {
            Platform.ReportScore(score, id, ok =>
            {
                if (ok) Log.Info($"[Android] Score posted successfully: {score}");
                else Log.Warning($"[Android] Failed to post score: {score}");
            });
        }
        catch (Exception e) { Log.Warning($"[Android] Failed to post score: {score} ({e.Message})"); }
    }

    private void LoadRealLeaderboard(string id, int generation)
    {
        Log.Info("[Android] Requesting the top scores...");
        if (!Platform.IsLocalUserAuthenticated)
        {
            Log.Warning("[Android] User not authenticated, showing bots");
            loadRoutine = null;
            ShowBots();
            return;
        }
        try
        {
            // The opening's number is captured here and not read in the callback, where it would
            // equal the current one and the check would always pass.
            Platform.LoadTopScores(id, RequestedRows, data => OnScoresLoaded(data, generation));
        }
        catch (Exception e)
        {
            Log.Warning($"[Android] Failed to load leaderboard, showing bots ({e.Message})");
            ShowBots();
        }
    }

    private void OnScoresLoaded(LeaderboardScoreData? data, int generation)
    {
        // A newer opening owns the panel; so does a board taken down meanwhile.
        if (generation != loadGeneration || !this) return;
        Log.Info($"[Android] Scores loaded, valid: {data?.Valid ?? false}");
        ShowLoadingText(false);
        // The pattern also fails for a null Scores, so a valid answer with a null or empty list
        // goes to the next branch and shows bots.
        if (data is { Valid: true, Scores.Count: > 0 }) PopulateLeaderboardWithRealData(data);
        else if (data is { Valid: true })
        {
            Log.Info("[Android] Leaderboard is empty, showing bots");
            PopulateLeaderboardWithBots();
        }
        else
        {
            Log.Warning("[Android] Failed to load leaderboard, showing bots");
            PopulateLeaderboardWithBots();
        }
    }

    /// <summary>A score of the board as the rows show it: beyond what a row can hold it stands at the most, never wrapped.</summary>
    public static int ClampScore(long value) => (int)Math.Clamp(value, 0L, int.MaxValue);

    /// <summary>
    /// Builds a row per score in the order received, adds the player's own if it was not among
    /// them, then fills the header, scrolls and asks for names. Names come last, because their
    /// answer looks for rows in unresolvedRows.
    /// </summary>
    private void PopulateLeaderboardWithRealData(LeaderboardScoreData data)
    {
        Log.Info("[Android] Building the online leaderboard");
        ClearLeaderboard();
        if (leaderPrefab is null || leaderboarGrid is null)
        {
            Log.Error("[Android] The row template or the grid is missing; the leaderboard cannot be built.");
            return;
        }
        string myId = Platform.LocalUserId;
        // With 25 scores n is 25; with 140 it is 100, and a player in 120th place is then treated
        // as absent and appended below.
        int n = Math.Min(data.Scores.Count, MaxOnlineRows);
        // The player's 1-based row in the list, not the rank: an appended player ranked 4821 has
        // position 26. It stays -1 when no row is theirs.
        int position = -1;
        var ids = new List<string>();
        for (int i = 0; i < n; i++)
        {
            var score = data.Scores[i];
            var row = Instantiate(leaderPrefab, leaderboarGrid);
            row.SetActive(true);
            leaders.Add(row);
            var leader = row.GetComponent<Leader>();
            if (leader is null) continue;
            // An empty local id must not match, or a score without an id would be taken for the
            // player's.
            bool mine = !string.IsNullOrEmpty(myId) && score.UserId == myId;
            Fill(leader, mine, score.Rank, mine ? PlayerRowName : UnresolvedName, ClampScore(score.Value),
                mine ? defaultPlayerIcon : GetOrAssignPlayerIcon(score.UserId), setFaceAlways: true);
            if (mine) position = i + 1;
            else if (!string.IsNullOrEmpty(score.UserId))
            {
                unresolvedRows.Add((leader, score.UserId));
                // Ids are asked for once each, while unresolvedRows keeps a pair for each row, so
                // two rows with one id both get the name.
                if (!ids.Contains(score.UserId)) ids.Add(score.UserId);
            }
        }
        if (position < 0 && data.PlayerScore is { } own)
        {
            Log.Info($"[Android] Player not in top {n}, appending their score at the bottom.");
            var row = Instantiate(leaderPrefab, leaderboarGrid);
            row.SetActive(true);
            leaders.Add(row);
            if (row.GetComponent<Leader>() is { } leader)
                Fill(leader, true, own.Rank, PlayerRowName, ClampScore(own.Value), defaultPlayerIcon, setFaceAlways: false);
            // The appended row is last, so its position equals the count and the list scrolls to
            // the very bottom.
            position = leaders.Count;
        }
        Log.Info("[Android] Created " + leaders.Count + " entries");
        UpdateTop3Slots();
        ScrollToPlayerPosition(position);
        if (ids.Count > 0) LoadPlayerNames(ids, loadGeneration);
    }

    /// <summary>
    /// Writes one row for both kinds of board. With setFaceAlways a null face clears the sprite;
    /// without it a null face leaves the one the template had.
    /// </summary>
    private static void Fill(Leader leader, bool mine, int rank, string name, int score, Sprite? face, bool setFaceAlways)
    {
        // Leader.UpdateRankIcon parses this text back with the invariant culture to choose a
        // medal, so the number must be written the same way and without decoration.
        if (leader.rank is not null) leader.rank.Text = rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (leader.playerName is not null) leader.playerName.Text = name;
        if (leader.playerStrength is not null) leader.playerStrength.Text = NumberFormatter.FormatNumber(score);
        leader.isPlayer = mine;
        if (leader.playerIcon is not null && (setFaceAlways || face is not null)) leader.playerIcon.Sprite = face;
        leader.highlight?.SetActive(mine);
    }

    private void LoadPlayerNames(List<string> ids, int generation)
    {
        try
        {
            Platform.LoadUsers(ids.ToArray(), profiles => OnProfilesLoaded(profiles, generation));
        }
        catch (Exception e) { Log.Warning($"[Android] Player names could not be asked for: {e.Message}"); }
    }

    /// <summary>
    /// Replaces the placeholder names in rows still standing. Profiles with a blank name are
    /// skipped, so their rows keep the placeholder.
    /// </summary>
    private void OnProfilesLoaded(UserProfile[]? profiles, int generation)
    {
        if (generation != loadGeneration || !this) return;
        Log.Info($"[Android] Loaded {profiles?.Length ?? 0} player profiles");
        if (profiles is null || profiles.Length == 0)
        {
            Log.Warning("[Android] No player profiles came back; the rows keep reading " + UnresolvedName + ".");
            return;
        }
        int updated = 0;
        foreach (var profile in profiles)
        {
            if (string.IsNullOrWhiteSpace(profile.UserName)) continue;
            foreach (var (row, id) in unresolvedRows)
            {
                // A match needs the same id and a live row that is not the player's; updated
                // therefore counts rows, not profiles.
                if (id != profile.Id || !row || row.isPlayer || row.playerName is null) continue;
                row.playerName.Text = profile.UserName;
                updated++;
            }
        }
        Log.Info("Updated " + updated + " player names");
        // The header repeats the names as they now read.
        UpdateTop3Slots();
    }

    private Sprite? GetOrAssignPlayerIcon(string playerID)
    {
        // Without an id there is nothing to remember the face by, so such a row draws a new one at
        // each showing.
        if (string.IsNullOrEmpty(playerID)) return GetRandomBotIcon();
        if (playerIconCache.TryGetValue(playerID, out var face)) return face;
        face = GetRandomBotIcon();
        playerIconCache[playerID] = face;
        return face;
    }

    /// <summary>
    /// Takes the next opponent in the queue, so a call moves the queue on for its other users as
    /// well. No queue, no opponent or no face name gives null.
    /// </summary>
    private Sprite? GetRandomBotIcon()
    {
        if (eventPVP is null)
        {
            Log.Warning("Event_PVP reference not set in LeaderboardManager!");
            return null;
        }
        var data = eventPVP.PVPDataForQueue();
        return data is null || string.IsNullOrEmpty(data.FaceIcon) ? null : SpriteLibrary.Get(data.FaceIcon);
    }

    /// <summary>
    /// Adds rows without clearing old ones: it relies on the clear that ShowLeaderboardPanel does
    /// before any path leads here.
    /// </summary>
    private void PopulateLeaderboardWithBots()
    {
        loadRoutine = null;
        Log.Info("PopulateLeaderboardWithBots called");
        if (leaderPrefab is null)
        {
            Log.Error("The leaderboard's row template is missing; no board is built.");
            return;
        }
        if (leaderboarGrid is null)
        {
            Log.Error("leaderboarGrid is null! Cannot parent leaders.");
            return;
        }
        if (botsGenerated)
        {
            Log.Info("Reusing cached bots, updating player score and re-sorting...");
            UpdatePlayerScoreAndResort();
        }
        else
        {
            Log.Info("Generating bots for the first time this session...");
            GenerateBots();
            // Set after GenerateBots returns, so an exception in there leaves the flag down and
            // the next showing tries again.
            botsGenerated = true;
        }
        int position = -1;
        // Not null on either path: GenerateBots assigns the list, and UpdatePlayerScoreAndResort
        // calls it when the cache is null or empty.
        var entries = cachedBotLeaderboard!;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var row = Instantiate(leaderPrefab, leaderboarGrid);
            row.SetActive(true);
            leaders.Add(row);
            var leader = row.GetComponent<Leader>();
            if (leader is null)
            {
                Log.Error("A leaderboard row has no Leader; it stays empty.");
                continue;
            }
            // The rank is the place in the sorted list, so tied scores still get different ranks.
            Fill(leader, entry.isPlayer, i + 1, entry.name, entry.score, entry.icon, setFaceAlways: false);
            if (leader.playerStrength is not null) leader.playerStrength.Text = entry.formattedScore;
            if (entry.isPlayer) position = i + 1;
        }
        UpdateTop3Slots();
        ScrollToPlayerPosition(position);
    }

    private void GenerateBots()
    {
        int playerScore = GetPlayerScore();
        // A new list replaces the old cache, sized for the bots and the player: 25 + 1 = 26.
        cachedBotLeaderboard = new List<LeaderboardEntry>(botCount + 1);
        for (int i = 0; i < botCount; i++)
        {
            int score = GameRandom.Range(minBotScore, maxBotScore);
            string name = NickNameGenerator.GenerateRandomNickname();
            var face = GetRandomBotIcon();
            cachedBotLeaderboard.Add(new LeaderboardEntry { isPlayer = false, name = name, score = score, formattedScore = NumberFormatter.FormatNumber(score), icon = face });
        }
        cachedBotLeaderboard.Add(new LeaderboardEntry { isPlayer = true, name = PlayerRowName, score = playerScore, formattedScore = NumberFormatter.FormatNumber(playerScore), icon = defaultPlayerIcon });
        SortByScore(cachedBotLeaderboard);
    }

    /// <summary>
    /// Highest first, since b is compared with a. List.Sort is not stable, so entries with equal
    /// scores may come out in either order.
    /// </summary>
    private static void SortByScore(List<LeaderboardEntry> entries) => entries.Sort(static (a, b) => b.score.CompareTo(a.score));

    private void UpdatePlayerScoreAndResort()
    {
        if (cachedBotLeaderboard is null || cachedBotLeaderboard.Count == 0)
        {
            Log.Warning("No cached bots to update, generating new ones...");
            GenerateBots();
            return;
        }
        int score = GetPlayerScore();
        var player = cachedBotLeaderboard.Find(static e => e.isPlayer);
        if (player is not null)
        {
            // Number and text must change together: the sort uses the number, the row shows the
            // text.
            player.score = score;
            player.formattedScore = NumberFormatter.FormatNumber(score);
        }
        Log.Info("Updated player score to: " + score);
        SortByScore(cachedBotLeaderboard);
        Log.Info("Re-sorted leaderboard with updated player score: " + score);
    }

    private static int GetPlayerScore()
    {
        if (!PlayerFunctions.instance)
        {
            Log.Warning("Could not find PlayerFunctions, using default score of " + DefaultPlayerScore);
            return DefaultPlayerScore;
        }
        return PlayerFunctions.GetPlayerSumStat();
    }

    /// <summary>
    /// Copies from the rows, not from the score data, so it must run after they are filled and
    /// again when names change. Places without a row get empty texts and no sprite.
    /// </summary>
    private void UpdateTop3Slots()
    {
        for (int i = 0; i < topPlayerSlots.Length && i < 3; i++)
        {
            var slot = topPlayerSlots[i];
            if (slot is null) continue;
            var leader = i < leaders.Count && leaders[i] ? leaders[i].GetComponent<Leader>() : null;
            if (slot.nicknameText is not null)
            {
                slot.nicknameText.RichText = false;
                slot.nicknameText.Text = leader?.playerName?.Text ?? "";
            }
            if (slot.scoreText is not null) slot.scoreText.Text = leader?.playerStrength?.Text ?? "";
            if (slot.icon is not null) slot.icon.Sprite = leader?.playerIcon?.Sprite;
        }
        top3Holder?.SetActive(true);
        // Both kinds of board end here, so this is where the load counts as finished.
        loadRoutine = null;
    }

    /// <summary>Where the list scrolls to show row <paramref name="position"/> (1-based) of <paramref name="rows"/>: 1 is the top, 0 the bottom.</summary>
    public static float ScrollTarget(int position, int rows) =>
        position <= 0 ? 1f : Mathf.Clamp01(1f - (position - 1) / (float)Math.Max(rows - 1, 1));

    /// <summary>
    /// Brings the player's row into view, or jumps to the top when position is 0 or less. An
    /// inactive board does nothing, as it could not run the routine.
    /// </summary>
    private void ScrollToPlayerPosition(int position)
    {
        if (scrollRectItems is null || !IsActiveAndEnabled) return;
        // The rows were created a moment ago, and the content's height is out of date until a
        // layout pass; the scroll position is a share of that height.
        if (leaderboarGrid is RectTransform grid) LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        if (position <= 0)
        {
            scrollRectItems.VerticalNormalizedPosition = 1f;
            return;
        }
        // Two routines at once would both write the scroll position and pull it between two
        // targets.
        if (scrollRoutine is not null) StopRoutine(scrollRoutine);
        // Row 13 of 26 gives 1 - 12 / 25 = 0.52, and row 26 gives 0.
        scrollRoutine = StartRoutine(SmoothScrollToPosition(ScrollTarget(position, leaders.Count)));
    }

    /// <summary>
    /// Moves from the present position to the target along scrollCurve: from 1 to 0.52, a curve
    /// value of 0.5 puts it at 0.76. A duration of zero skips the loop, so nothing is divided by
    /// it, and jumps to the target.
    /// </summary>
    private IEnumerator SmoothScrollToPosition(float target)
    {
        var scroll = scrollRectItems;
        if (scroll is null) yield break;
        float start = scroll.VerticalNormalizedPosition;
        float elapsed = 0f;
        while (elapsed < scrollDuration)
        {
            elapsed += Time.DeltaTime;
            float k = Mathf.Clamp01(scrollCurve.Evaluate(Mathf.Clamp01(elapsed / scrollDuration)));
            scroll.VerticalNormalizedPosition = start + k * (target - start);
            yield return null;
        }
        // Lands exactly on the target even if the curve does not end at 1.
        scroll.VerticalNormalizedPosition = target;
        scrollRoutine = null;
    }
}
