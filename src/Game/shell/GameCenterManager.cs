using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Shell;

/// <summary>
/// The account manager of the phone platform that has its own game centre. Off that platform, which
/// the desktop is, it signs nobody in, keeps no identity, raises none of its events, and each of its
/// operations says so and completes at once. Lives for the whole run; a second one removes itself.
/// </summary>
public sealed class GameCenterManager : Component
{
    public const string LogTag = "[GameCenterManager]";
    public const string LEADERBOARD_ID = "brakmoor.strength";
    private const string NotOnPlatform = "Not on iOS platform";

    private static GameCenterManager? instance;

    public static GameCenterManager? Instance => instance;

    public bool IsAuthenticated => false;
    public string DisplayName => string.Empty;
    public string TeamPlayerId => string.Empty;

    /// <summary>The identity check of a sign-in on its own platform; all empty here.</summary>
    public (string Signature, string Salt, string PublicKeyUrl, ulong Timestamp) Verification => ("", "", "", 0);

#pragma warning disable CS0067 // Never raised off the platform: nobody signs in here.
    public event Action<string>? OnSignedIn, OnSignInFailed, OnLinkFailed, OnUnlinkFailed;
    public event Action? OnLinked, OnUnlinked;
#pragma warning restore CS0067

    protected override void Awake()
    {
        if (!Singletons.Claim(ref instance, this, DuplicateInstance.DestroyObject)) return;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
    }

    public Task InitializeServicesAsync()
    {
        Log.Info($"{LogTag} Cloud services need no start here.");
        return Task.CompletedTask;
    }

    public Task<bool> FetchGameCenterCredentialsAsync()
    {
        Log.Info($"{LogTag} {NotOnPlatform}");
        return Task.FromResult(false);
    }

    public Task SignInWithGameCenterAsync() => Task.CompletedTask;

    public Task LinkWithGameCenterAsync() => NotHere();

    public Task UnlinkGameCenterAsync() => NotHere();

    public Task SignInAnonymouslyThenLinkGameCenterAsync() => NotHere();

    public static void PostToLeaderboard(long newScore) => Log.Info($"[GameCenter] {NotOnPlatform}");

    public static void ShowLeaderboardUI() => Log.Info($"[GameCenter] {NotOnPlatform}");

    private static Task NotHere()
    {
        Log.Info($"{LogTag} {NotOnPlatform}");
        return Task.CompletedTask;
    }
}
