namespace Brakmoor.Platform.Services;

/// <summary>The game services and the social SDK in use: the stand-ins unless a test or the desktop gives others.</summary>
public static class GameServices
{
    private static IGameServices platform = new StandInGameServices();
    private static ISocialService social = new StandInSocialService();

    public static IGameServices Platform
    {
        get => platform;
        set => platform = value ?? new StandInGameServices();
    }

    public static ISocialService Social
    {
        get => social;
        set => social = value ?? new StandInSocialService();
    }

    /// <summary>Fresh stand-ins (a new run of the game, or between tests).</summary>
    public static void Reset()
    {
        platform = new StandInGameServices();
        social = new StandInSocialService();
        MainThread.Reset();
    }
}
