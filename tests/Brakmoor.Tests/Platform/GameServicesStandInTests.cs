using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Services;
using Brakmoor.SaveCrash;

namespace Brakmoor.Tests.Platform;

public sealed class GameServicesStandInTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Half a second is enough for the answer, which comes between 0.25 and 0.35 seconds as the
    /// sign-in test shows. Scores can be posted only after this.
    /// </summary>
    private StandInGameServices SignedIn(string? dataFolder = null)
    {
        var services = new StandInGameServices(dataFolder);
        services.Authenticate(_ => { });
        host.AdvanceRealSeconds(0.5f);
        Assert.True(services.IsLocalUserAuthenticated);
        return services;
    }

    private LeaderboardScoreData Load(StandInGameServices services, int rows = 25)
    {
        LeaderboardScoreData? got = null;
        services.LoadTopScores("board", rows, d => got = d);
        // Just over the 3 seconds that one test sets as the longest delay. If no answer has come
        // by then, got is still null and IsType fails.
        host.AdvanceRealSeconds(3.1f);
        return Assert.IsType<LeaderboardScoreData>(got);
    }

    [Fact]
    public void Posted_calls_run_on_the_frame_loop_when_due_in_order_and_a_failing_one_stops_no_other()
    {
        host.ExpectErrors("An answer's listener failed");
        var order = new List<string>();
        // Posted first but due last: nothing at 0.1 seconds, then heard once a further 0.15 has
        // passed. The order is by due time and, among calls due at once, by posting.
        MainThread.PostAfter(0.2f, () => order.Add("late"));
        MainThread.Post(() => order.Add("first"));
        MainThread.Post(() => throw new InvalidOperationException("boom"));
        MainThread.Post(() => order.Add("second"));
        Assert.Empty(order);

        host.Step();
        Assert.Equal(["first", "second"], order);
        host.AdvanceRealSeconds(0.1f);
        Assert.Equal(2, order.Count);
        host.AdvanceRealSeconds(0.15f);
        Assert.Equal(["first", "second", "late"], order);
        Assert.Equal(0, MainThread.PendingCount);
    }

    [Fact]
    public void The_board_is_made_once_from_its_own_seed_kept_in_the_data_folder_and_never_draws_the_shared_random()
    {
        var shared = new RecordingRandomSource(new XorShiftRandomSource(1));
        // Set before any service exists, so a draw from the shared source while the board is made
        // would be recorded.
        GameRandom.Source = shared;
        var first = SignedIn(folder.Path);
        var entries = first.Entries();

        Assert.InRange(entries.Count, StandInGameServices.MinPlayers, StandInGameServices.MaxPlayers);
        Assert.Empty(shared.Draws);
        Assert.True(File.Exists(Path.Combine(folder.Path, "services", "leaderboard.json")));
        // A service without a folder makes the same entries, so they do not depend on where the
        // board is kept; the next line reads the saved file back.
        Assert.Equal(entries, new StandInGameServices().Entries());
        Assert.Equal(entries, new StandInGameServices(folder.Path).Entries());
        Assert.Empty(Directory.GetFiles(Path.Combine(folder.Path, "services"), "*.tmp"));
    }

    [Fact]
    public void The_board_keeps_the_best_score_of_each_player_and_ranks_by_score_the_earlier_post_first()
    {
        var services = SignedIn(folder.Path);
        var entries = services.Entries();
        long third = entries[2].Score;

        // A score of 1 puts the player behind everyone, so the rank is one more than the number of
        // players made.
        services.ReportScore(1, "board", _ => { });
        var low = Load(services);
        Assert.Equal(25, low.Scores.Count);
        Assert.Equal(entries.Count + 1, low.PlayerScore!.Value.Rank);

        // Level with the third player: behind them, who got there first; a lower post changes nothing.
        services.ReportScore(third, "board", _ => { });
        services.ReportScore(third - 1, "board", _ => { });
        var tied = Load(services);
        // Rank 4, as the third player reached the same score earlier. The post of third - 1 leaves
        // the better score in place.
        Assert.Equal(new LeaderboardScore(StandInGameServices.LocalPlayerId, 4, third), tied.PlayerScore);
        Assert.Equal(tied.PlayerScore, tied.Scores[3]);
        // Equal scores do not share a rank: places 3 and 4 are tied here and still numbered one
        // after the other.
        Assert.Equal([1, 2, 3, 4, 5], tied.Scores.Take(5).Select(s => s.Rank));

        // The best score is kept in the file, for the next run.
        var next = new StandInGameServices(folder.Path);
        Assert.Contains((StandInGameServices.LocalPlayerId, "Player", third), next.Entries());
    }

    [Fact]
    public void A_post_written_in_the_background_never_waits_for_the_disk_leaves_the_old_board_whole_until_its_rename_and_the_quit_keeps_it()
    {
        var services = SignedIn(folder.Path);
        services.WriteInBackground();
        var before = services.Entries();
        // Makes sure the first board is on disk before its bytes are read, and that its write is
        // over before the hook below is set.
        services.Flush();
        string file = services.BoardPath!;
        var oldBytes = File.ReadAllBytes(file);

        using var held = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // The writer starts out as the game thread, so the later NotEqual holds only if the hook
        // ran on another thread.
        int game = Environment.CurrentManagedThreadId, writer = game;
        // The hook runs on the writing thread once the temporary file is written and before the
        // rename. It signals held and then blocks, at most ten seconds, so the test can look at
        // the disk in that state.
        SaveSteps.Tell(services, step =>
        {
            if (step != SaveSteps.TemporaryWritten) return;
            writer = Environment.CurrentManagedThreadId;
            held.Set();
            release.Wait(TimeSpan.FromSeconds(10));
        });

        services.ReportScore(987_654, "board", _ => { });
        Assert.True(held.Wait(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(game, writer);
        // Killed now, the game would find the old board whole beside the new one's temporary file.
        Assert.Equal(oldBytes, File.ReadAllBytes(file));
        Assert.Equal(before, new StandInGameServices(folder.Path).Entries());
        // The service already answers with the new score while the file still has the old board.
        Assert.Contains((StandInGameServices.LocalPlayerId, "Player", 987_654L), services.Entries());

        release.Set();
        // Dispose has to finish the write under way; the new service on the next line reads the
        // file straight after it.
        services.Dispose();
        Assert.Contains((StandInGameServices.LocalPlayerId, "Player", 987_654L), new StandInGameServices(folder.Path).Entries());
        Assert.False(File.Exists(file + ".tmp"));
    }

    [Fact]
    public void Posts_that_come_while_the_board_is_written_are_folded_into_one_write_of_the_newest_and_the_bytes_match_a_write_at_once()
    {
        using var other = new TempFolder();
        var background = SignedIn(folder.Path);
        var atOnce = SignedIn(other.Path);
        background.WriteInBackground();
        // Makes the board and, with the Flush, writes it before the hook counts, so the two writes
        // expected below come from posts alone.
        _ = background.Entries();
        background.Flush();

        using var held = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int writes = 0;
        SaveSteps.Tell(background, step =>
        {
            if (step != SaveSteps.TemporaryWritten) return;
            // The count is raised on the writing thread and read on the test's thread.
            Interlocked.Increment(ref writes);
            held.Set();
            release.Wait(TimeSpan.FromSeconds(10));
        });
        background.ReportScore(1_000, "board", _ => { });
        Assert.True(held.Wait(TimeSpan.FromSeconds(10)));
        // The background service already had its post of 1,000 above, so only the other one gets
        // it here. Both end with the same three posts, but the background service receives the
        // last two while its first write is held.
        foreach (var services in new[] { background, atOnce })
        {
            if (services == atOnce) services.ReportScore(1_000, "board", _ => { });
            services.ReportScore(2_000, "board", _ => { });
            services.ReportScore(3_000, "board", _ => { });
        }
        // The event stays set, so the second write passes the hook without waiting.
        release.Set();
        background.Flush();

        // The first post's write, then one for the two that came while it was written.
        Assert.Equal(2, writes);
        Assert.Equal(File.ReadAllBytes(atOnce.BoardPath!), File.ReadAllBytes(background.BoardPath!));
        background.Dispose();
    }

    [Theory]
    [InlineData(StandInSignIn.Success, SignInStatus.Success, true)]
    [InlineData(StandInSignIn.Canceled, SignInStatus.Canceled, false)]
    [InlineData(StandInSignIn.InternalError, SignInStatus.InternalError, false)]
    public void A_sign_in_answers_once_after_its_delay(StandInSignIn switched, SignInStatus answered, bool signedIn)
    {
        var services = new StandInGameServices { SignInAnswer = switched };
        var answers = new List<SignInStatus>();
        services.Authenticate(answers.Add);
        // Nothing at 0.25 seconds, one answer by 0.35. The five seconds after that would bring out
        // a second answer if there were one.
        host.AdvanceRealSeconds(0.25f);
        Assert.Empty(answers);
        host.AdvanceRealSeconds(0.1f);
        host.AdvanceRealSeconds(5f);
        Assert.Equal([answered], answers);
        Assert.Equal(signedIn, services.IsLocalUserAuthenticated);
        Assert.Equal(signedIn ? StandInGameServices.LocalPlayerId : "", services.LocalUserId);
    }

    [Fact]
    public void A_sign_in_told_never_to_answer_stays_silent_and_a_post_without_sign_in_is_refused()
    {
        var services = new StandInGameServices { SignInAnswer = StandInSignIn.Never };
        int answers = 0;
        services.Authenticate(_ => answers++);
        var posts = new List<bool>();
        // The sign-in is still open, so the post is answered with false and the player gets no
        // entry on the board.
        services.ReportScore(500, "board", posts.Add);
        host.AdvanceRealSeconds(30f);
        Assert.Equal(0, answers);
        Assert.Equal([false], posts);
        Assert.DoesNotContain(services.Entries(), e => e.Id == StandInGameServices.LocalPlayerId);
    }

    /// <summary>
    /// Empty is a valid answer without rows, whereas Invalid is marked as not valid. The board
    /// itself gives as many rows as were asked for, here 10.
    /// </summary>
    [Theory]
    [InlineData(StandInScoreLoad.Invalid, false, 0)]
    [InlineData(StandInScoreLoad.Empty, true, 0)]
    [InlineData(StandInScoreLoad.Board, true, 10)]
    public void Score_loads_answer_as_switched_within_their_delay(StandInScoreLoad switched, bool valid, int rows)
    {
        var services = SignedIn();
        services.LoadAnswer = switched;
        services.LoadDelayMaxSeconds = 3f;
        var data = Load(services, rows: 10);
        Assert.Equal(valid, data.Valid);
        Assert.Equal(rows, data.Scores.Count);
    }

    [Fact]
    public void Profiles_answer_with_the_names_of_known_ids_or_none_when_switched()
    {
        var services = SignedIn();
        services.LocalDisplayName = () => "Moorwalker";
        var ids = new[] { services.Entries()[0].Id, "nobody", StandInGameServices.LocalPlayerId };
        UserProfile[]? got = null;
        services.LoadUsers(ids, p => got = p);
        host.AdvanceRealSeconds(0.2f);
        // The unknown id is left out of the answer instead of getting a blank profile, and the
        // others keep the order they were asked in. The local player's name comes from the
        // LocalDisplayName delegate.
        Assert.Equal([new UserProfile(ids[0], services.Entries()[0].Name), new UserProfile(ids[2], "Moorwalker")], got!);

        services.EmptyProfiles = true;
        services.LoadUsers(ids, p => got = p);
        host.AdvanceRealSeconds(0.2f);
        Assert.Empty(got!);
    }

    [Fact]
    public void An_unreadable_board_is_moved_aside_and_a_fresh_one_made()
    {
        host.ExpectErrors("is unreadable");
        string services = Path.Combine(folder.Path, "services");
        Directory.CreateDirectory(services);
        // The JSON is well formed, but the score is text where a number belongs, which is enough
        // to make the board unreadable.
        File.WriteAllText(Path.Combine(services, "leaderboard.json"), "{\"players\": [{\"id\": \"p-1\", \"score\": \"lots\"}]}");

        var board = new StandInGameServices(folder.Path).Entries();

        Assert.Equal(new StandInGameServices().Entries(), board);
        // The old file is kept with its content under a new name, so a bad board is not lost when
        // the fresh one is made.
        var aside = Assert.Single(Directory.GetFiles(services, "leaderboard.json.unreadable-*"));
        Assert.Contains("lots", File.ReadAllText(aside));
    }

    [Fact]
    public void The_social_stand_in_initialises_after_its_delay_or_completes_uninitialised_when_told_to_fail()
    {
        var good = new StandInSocialService();
        var bad = new StandInSocialService { FailInit = true };
        int done = 0;
        // The callback says only that initialising is over. It runs for the failing service too,
        // so a caller must look at IsInitialized to learn the outcome.
        good.Init(() => done++);
        bad.Init(() => done++);
        host.AdvanceRealSeconds(0.1f);
        Assert.Equal(0, done);
        host.AdvanceRealSeconds(0.15f);
        Assert.Equal(2, done);
        Assert.True(good.IsInitialized);
        Assert.False(bad.IsInitialized);
    }
}
