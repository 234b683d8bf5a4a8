using System.Globalization;
using System.Text;
using System.Text.Json;
using Brakmoor.Platform.Storage;

namespace Brakmoor.Platform.Services;

/// <summary>
/// The game services of the desktop: a sign-in that succeeds a moment after it is asked for, and a
/// leaderboard of made-up players kept in the data folder (services/leaderboard.json), made once from
/// a fixed seed with a random of its own, so the shared random of the game is never drawn from. The
/// board keeps each player's best score; ranks follow the scores, the earlier post first on a tie.
/// Every answer comes through <see cref="MainThread"/>, timed in real time. The switches make each
/// answer fail, for tests and for a developer who wants to see the game's other roads.
/// The board's file is written whole or not at all; on the desktop it is written on a thread of its own,
/// so a score post never waits for the disk, and the quit (<see cref="Dispose"/>) waits for the last post.
/// </summary>
public sealed class StandInGameServices : IGameServices, IDisposable
{
    public const string LogTag = "[GameServicesStandIn]";
    public const string LocalPlayerId = "local-player";
    public const string FolderName = "services";
    public const string FileName = "leaderboard.json";
    public const int BoardSeed = 7321;
    public const int MinPlayers = 30, MaxPlayers = 60;
    public const int FileFormat = 1;

    private readonly string? path;
    private readonly AtomicFileWriter? file;
    private readonly SeededRandom delays = new(BoardSeed + 1);
    private List<BoardEntry>? board;
    private long nextOrder;
    private bool authenticated;
    private bool activated;

    /// <param name="dataFolder">The folder whose services/leaderboard.json holds the board; null keeps it in memory only.</param>
    public StandInGameServices(string? dataFolder = null)
    {
        path = dataFolder is null ? null : Path.Combine(dataFolder, FolderName, FileName);
        file = path is null ? null : new AtomicFileWriter(path, e => Log.Warning($"{LogTag} Could not keep the board in {path}: {e.Message}"));
    }

    /// <summary>From now on the board is written on a thread of its own: a post hands its bytes over and goes on.</summary>
    public void WriteInBackground() => file?.WriteInBackground();

    /// <summary>Waits until the board's last change is on disk.</summary>
    public void Flush() => file?.Flush();

    /// <summary>The quit: the last change reaches the disk before the game goes.</summary>
    public void Dispose() => file?.Dispose();

    /// <summary>The board's file writer (the crash tests stop it between its steps).</summary>
    internal AtomicFileWriter? Writer => file;

    /// <summary>The board's file, or null when it lives in memory.</summary>
    public string? BoardPath => path;

    public StandInSignIn SignInAnswer { get; set; } = StandInSignIn.Success;
    public float SignInDelaySeconds { get; set; } = 0.3f;
    public StandInScoreLoad LoadAnswer { get; set; } = StandInScoreLoad.Board;

    /// <summary>Each score load answers after a delay drawn up to this many real seconds (0: at the next frame).</summary>
    public float LoadDelayMaxSeconds { get; set; }

    public bool FailScorePosts { get; set; }
    public bool EmptyProfiles { get; set; }

    /// <summary>Makes a made-up player's name from the board's own random; without it the players are numbered.</summary>
    public Func<IRandomSource, string>? NameMaker { get; set; }

    /// <summary>The local player's name on the board (the game's player name); "Player" without it.</summary>
    public Func<string>? LocalDisplayName { get; set; }

    public int SignInRequests { get; private set; }
    public int ScorePosts { get; private set; }
    public int ScoreLoads { get; private set; }

    public bool IsLocalUserAuthenticated => authenticated;

    public string LocalUserId => authenticated ? LocalPlayerId : string.Empty;

    public string LocalUserDisplayName => authenticated ? LocalName() : string.Empty;

    public void Activate()
    {
        if (activated) return;
        activated = true;
        Log.Info($"{LogTag} Activated as the game's platform");
    }

    public void Authenticate(Action<SignInStatus> callback)
    {
        SignInRequests++;
        Log.Info($"{LogTag} Authenticate (answer: {SignInAnswer})");
        if (authenticated)
        {
            MainThread.Post(() => callback(SignInStatus.Success));
            return;
        }
        if (SignInAnswer == StandInSignIn.Never) return;
        var answer = SignInAnswer;
        MainThread.PostAfter(SignInDelaySeconds, () =>
        {
            if (answer == StandInSignIn.Success) authenticated = true;
            callback(answer switch
            {
                StandInSignIn.Success => SignInStatus.Success,
                StandInSignIn.Canceled => SignInStatus.Canceled,
                _ => SignInStatus.InternalError,
            });
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        ScorePosts++;
        bool taken = authenticated && !FailScorePosts;
        if (taken) KeepBest(LocalPlayerId, LocalName(), score);
        Log.Info($"{LogTag} ReportScore {score} to {leaderboardId}: {(taken ? "kept" : "refused")}");
        MainThread.PostAfter(0.1f, () => callback(taken));
    }

    public void LoadTopScores(string leaderboardId, int rowCount, Action<LeaderboardScoreData> callback)
    {
        ScoreLoads++;
        var data = LoadAnswer switch
        {
            StandInScoreLoad.Invalid => LeaderboardScoreData.Invalid,
            StandInScoreLoad.Empty => new LeaderboardScoreData(true, [], null),
            _ => authenticated ? Top(rowCount) : LeaderboardScoreData.Invalid,
        };
        float delay = LoadDelayMaxSeconds > 0f ? (float)(delays.NextDouble() * LoadDelayMaxSeconds) : 0f;
        Log.Info($"{LogTag} LoadTopScores {leaderboardId} ({rowCount} rows): {data.Scores.Count} rows, valid {data.Valid}, in {delay:0.00} s");
        MainThread.PostAfter(delay, () => callback(data));
    }

    public void LoadUsers(string[] userIds, Action<UserProfile[]> callback)
    {
        var found = new List<UserProfile>();
        if (!EmptyProfiles)
        {
            var entries = Board();
            foreach (var id in userIds)
            {
                if (id == LocalPlayerId) { found.Add(new UserProfile(id, LocalName())); continue; }
                var e = entries.Find(x => x.Id == id);
                if (e is not null) found.Add(new UserProfile(e.Id, e.Name));
            }
        }
        Log.Info($"{LogTag} LoadUsers {userIds.Length} ids: {found.Count} profiles");
        var answer = found.ToArray();
        MainThread.PostAfter(0.1f, () => callback(answer));
    }

    public void ShowLeaderboardUI(string leaderboardId)
    {
        var top = Top(10);
        var text = new StringBuilder($"{LogTag} The leaderboard {leaderboardId}:");
        foreach (var s in top.Scores) text.Append(CultureInfo.InvariantCulture, $" {s.Rank}. {s.UserId} {s.Value};");
        Log.Info(text.ToString());
    }

    /// <summary>The board as it stands, best first (tests, the developer).</summary>
    public IReadOnlyList<(string Id, string Name, long Score)> Entries()
    {
        var list = new List<(string, string, long)>();
        foreach (var e in Sorted()) list.Add((e.Id, e.Name, e.Score));
        return list;
    }

    private string LocalName()
    {
        string? name = null;
        try { name = LocalDisplayName?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"{LogTag} The player's name could not be read"); }
        return string.IsNullOrWhiteSpace(name) ? "Player" : name;
    }

    private LeaderboardScoreData Top(int rowCount)
    {
        var sorted = Sorted();
        var rows = new List<LeaderboardScore>(Math.Min(Math.Max(rowCount, 0), sorted.Count));
        LeaderboardScore? own = null;
        for (int i = 0; i < sorted.Count; i++)
        {
            var row = new LeaderboardScore(sorted[i].Id, i + 1, sorted[i].Score);
            if (i < rowCount) rows.Add(row);
            if (sorted[i].Id == LocalPlayerId) own = row;
        }
        return new LeaderboardScoreData(true, rows, own);
    }

    private List<BoardEntry> Sorted()
    {
        var sorted = new List<BoardEntry>(Board());
        sorted.Sort(static (a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score) : a.Order.CompareTo(b.Order));
        return sorted;
    }

    private void KeepBest(string id, string name, long score)
    {
        var entries = Board();
        var entry = entries.Find(x => x.Id == id);
        if (entry is null) entries.Add(new BoardEntry(id, name, score, nextOrder++));
        else
        {
            entry.Name = name;
            if (score <= entry.Score) return;
            entry.Score = score;
            // A new best counts as posted now, behind whoever reached that score first.
            entry.Order = nextOrder++;
        }
        Save(entries);
    }

    private List<BoardEntry> Board()
    {
        if (board is not null) return board;
        board = path is null ? null : Read(path);
        if (board is null)
        {
            board = Generate(NameMaker);
            Save(board);
        }
        foreach (var e in board) nextOrder = Math.Max(nextOrder, e.Order + 1);
        return board;
    }

    /// <summary>The made-up players: 30 to 60 of them, all from one seed, so every fresh board is the same.</summary>
    private static List<BoardEntry> Generate(Func<IRandomSource, string>? nameMaker)
    {
        var random = new XorShiftRandomSource(BoardSeed);
        int count = random.NextInt(MinPlayers, MaxPlayers + 1);
        var list = new List<BoardEntry>(count + 1);
        for (int i = 0; i < count; i++)
        {
            string id = string.Create(CultureInfo.InvariantCulture, $"p-{i + 1:0000}");
            string? name = null;
            try { name = nameMaker?.Invoke(random); }
            catch (Exception e) { Log.Exception(e, $"{LogTag} A made-up name could not be made"); }
            if (string.IsNullOrWhiteSpace(name)) name = string.Create(CultureInfo.InvariantCulture, $"Wanderer{i + 1}");
            // Most players are early on the road, a few far ahead.
            float d = random.NextValue();
            long score = 150 + (long)(5850f * d * d);
            list.Add(new BoardEntry(id, name, score, i));
        }
        return list;
    }

    private static List<BoardEntry>? Read(string file)
    {
        if (!File.Exists(file)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("players", out var players) || players.ValueKind != JsonValueKind.Array)
                throw new FormatException("no list of players");
            var list = new List<BoardEntry>();
            foreach (var p in players.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Object
                    || !p.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(id.GetString())
                    || !p.TryGetProperty("score", out var score) || !score.TryGetInt64(out long value))
                    throw new FormatException("a player without an id or a whole score");
                string name = p.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? "" : "";
                long order = p.TryGetProperty("order", out var o) && o.TryGetInt64(out long at) ? at : list.Count;
                list.Add(new BoardEntry(id.GetString()!, name, value, order));
            }
            return list;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            SetAside(file, e.Message);
            return null;
        }
    }

    // An unreadable board is kept for a look, never written over; a fresh one takes its place.
    private static void SetAside(string file, string problem)
    {
        string aside = $"{file}.unreadable-{Timing.Clock.UtcNow.ToString("yyyyMMddTHHmmssfff", CultureInfo.InvariantCulture)}";
        try
        {
            File.Move(file, aside);
            Log.Error($"{LogTag} {file} is unreadable ({problem}); it was moved aside to {aside} and a fresh board made.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{LogTag} {file} is unreadable ({problem}) and could not be moved aside ({e.Message}); the board lives in memory this run.");
        }
    }

    private void Save(List<BoardEntry> entries)
    {
        if (file is null) return;
        file.Write(Encode(entries));
    }

    private static byte[] Encode(List<BoardEntry> entries)
    {
        var bytes = new MemoryStream();
        using (var w = new Utf8JsonWriter(bytes, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FileFormat);
            w.WriteStartArray("players");
            foreach (var e in entries)
            {
                w.WriteStartObject();
                w.WriteString("id", e.Id);
                w.WriteString("name", e.Name);
                w.WriteNumber("score", e.Score);
                w.WriteNumber("order", e.Order);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return bytes.ToArray();
    }

    /// <summary>One player of the board.</summary>
    private sealed class BoardEntry(string id, string name, long score, long order)
    {
        public string Id { get; } = id;
        public string Name { get; set; } = name;
        public long Score { get; set; } = score;
        public long Order { get; set; } = order;
    }
}
