using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;

namespace Brakmoor.Shell;

/// <summary>
/// Signs the player in to the game services when the game starts, and again for the leaderboard on
/// demand, with a completion that runs once whatever the sign-in's end. Lives for the whole run; a
/// second one (the scene rebuilt by the progress reset) removes itself.
/// </summary>
public sealed class PlayGamesManager : Component, ILeaderboardSignIn
{
    public const string LogTag = "[PlayGames]";
    /// <summary>The game's leaderboard of strength.</summary>
    public const string LEADERBOARD_ID = "brakmoor_strength";

    public static PlayGamesManager? instance;

    /// <summary>Set where the services cannot be reached (the engine's editor): no sign-in at start.</summary>
    public bool isEditor;

    private static IGameServices Platform => GameServices.Platform;

    protected override void Awake()
    {
        if (!Singletons.Claim(ref instance, this, DuplicateInstance.DestroyObject)) return;
        DontDestroyOnLoad(GameObject);
        Activate();
    }

    protected override void Start()
    {
        if (instance != this) return;
        if (isEditor)
        {
            Log.Info($"{LogTag} In the editor: no sign-in.");
            return;
        }
        Log.Info($"{LogTag} Signing in at start.");
        AuthenticateUser();
    }

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
    }

    public void AuthenticateUser() => AuthenticateUser(null);

    /// <summary>Signs in; <paramref name="onComplete"/> runs once when the sign-in ends, however it ended. A failure is not retried.</summary>
    public void AuthenticateUser(Action? onComplete)
    {
        Log.Info($"{LogTag} Signing in.");
        Activate();
        bool answered = false;
        try
        {
            Platform.Authenticate(status =>
            {
                if (answered) return;
                answered = true;
                if (status == SignInStatus.Success) Log.Info($"{LogTag} Signed in as {Platform.LocalUserDisplayName}.");
                else Log.Info($"{LogTag} Sign-in skipped: {status}.");
                onComplete?.Invoke();
            });
        }
        catch (Exception e)
        {
            // A service that throws is a failed sign-in: the waiting caller still goes on.
            Log.Warning($"{LogTag} Sign-in failed: {e.Message}");
            if (answered) return;
            answered = true;
            onComplete?.Invoke();
        }
    }

    /// <summary>Posts a score to the game's leaderboard when signed in.</summary>
    public static void PostToLeaderboard(long newScore)
    {
        if (!Platform.IsLocalUserAuthenticated)
        {
            Log.Warning($"{LogTag} Not signed in: the score {newScore} cannot be posted.");
            return;
        }
        Log.Info($"{LogTag} Posting {newScore} to {LEADERBOARD_ID}.");
        Platform.ReportScore(newScore, LEADERBOARD_ID, ok =>
        {
            if (ok) Log.Info($"{LogTag} Score {newScore} submitted.");
            else Log.Error($"{LogTag} Score {newScore} failed to submit.");
        });
    }

    /// <summary>Shows the platform's own leaderboard screen when signed in.</summary>
    public static void ShowLeaderboardUI()
    {
        if (!Platform.IsLocalUserAuthenticated)
        {
            Log.Warning($"{LogTag} Not signed in: the leaderboard cannot be shown.");
            return;
        }
        Log.Info($"{LogTag} Showing the leaderboard.");
        Platform.ShowLeaderboardUI(LEADERBOARD_ID);
    }

    private static void Activate()
    {
        try { Platform.Activate(); }
        catch (Exception e) { Log.Warning($"{LogTag} The services could not be activated: {e.Message}"); }
    }
}
