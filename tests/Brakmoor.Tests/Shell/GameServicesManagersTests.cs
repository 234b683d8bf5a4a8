using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;
using Brakmoor.Shell;

namespace Brakmoor.Tests.Shell;

public sealed class GameServicesManagersTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly StandInGameServices services = new();
    private readonly StandInSocialService social = new();

    public GameServicesManagersTests()
    {
        GameServices.Platform = services;
        GameServices.Social = social;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The set callback runs straight after AddComponent and inside the same build, so a field such
    /// as isEditor has its value before the manager's start-up reads it. The result is taken out
    /// through a captured local, which relies on Build having run the callback by the time it
    /// returns.
    /// </summary>
    private T Make<T>(Action<T>? set = null) where T : Component, new()
    {
        T? made = null;
        host.Build(() =>
        {
            made = new GameObject(typeof(T).Name).AddComponent<T>();
            set?.Invoke(made);
        });
        return made!;
    }

    [Theory]
    [InlineData(StandInSignIn.Success, true)]
    [InlineData(StandInSignIn.Canceled, false)]
    [InlineData(StandInSignIn.InternalError, false)]
    public void A_sign_in_runs_its_completion_exactly_once_whatever_its_end(StandInSignIn answer, bool signedIn)
    {
        services.SignInAnswer = answer;
        // As an editor build the manager makes no request of its own at start, so the one
        // completion counted below belongs to the explicit call.
        var manager = Make<PlayGamesManager>(m => m.isEditor = true);
        int completions = 0;
        manager.AuthenticateUser(() => completions++);
        // The wait runs well past the answer, so a completion that came twice would be caught as
        // well as one that never came.
        host.AdvanceRealSeconds(2f);
        Assert.Equal(1, completions);
        Assert.Equal(signedIn, services.IsLocalUserAuthenticated);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_game_signs_in_at_start_except_in_the_editor(bool editor, int requests)
    {
        Make<PlayGamesManager>(m => m.isEditor = editor);
        host.AdvanceRealSeconds(1f);
        Assert.Equal(requests, services.SignInRequests);
        Assert.Equal(!editor, services.IsLocalUserAuthenticated);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_stays()
    {
        var first = Make<PlayGamesManager>();
        var second = Make<PlayGamesManager>();
        host.Step();
        // The variable still holds a reference to the removed component, so the test uses the
        // engine's == comparison, which treats a destroyed object as null; Assert.Null would look
        // at the bare reference.
        Assert.True(second == null);
        Assert.Same(first, PlayGamesManager.instance);
        Assert.Equal(1, services.SignInRequests);
    }

    [Fact]
    public void Score_posts_and_the_native_board_are_refused_with_a_warning_until_signed_in()
    {
        using var log = new LogCapture();
        PlayGamesManager.PostToLeaderboard(900);
        PlayGamesManager.ShowLeaderboardUI();
        Assert.Equal(0, services.ScorePosts);
        // One warning for each of the two refused calls, and both must begin with the tag.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith(PlayGamesManager.LogTag, StringComparison.Ordinal)));

        // Signs in on the service itself: the static calls look at the platform's state and need
        // no manager in the scene.
        services.Authenticate(_ => { });
        host.AdvanceRealSeconds(0.5f);
        PlayGamesManager.PostToLeaderboard(900);
        host.AdvanceRealSeconds(0.5f);
        Assert.True(log.Contains("Score 900 submitted"));
    }

    [Fact]
    public void The_social_sdk_is_activated_once_initialised_and_at_each_return_to_the_foreground_after_that()
    {
        Make<MetaManager>();
        // Back from the background before the SDK is ready: nothing to report yet.
        Application.ReportPaused(true);
        Application.ReportPaused(false);
        Assert.Equal(0, social.Activations);
        host.AdvanceRealSeconds(0.3f);
        Assert.Equal(1, social.Activations);
        for (int i = 0; i < 2; i++)
        {
            Application.ReportPaused(true);
            Application.ReportPaused(false);
        }
        // One activation from initialising plus one for each of the two returns; going to the
        // background adds none.
        Assert.Equal(3, social.Activations);
    }

    [Fact]
    public void A_social_sdk_that_fails_to_initialise_is_logged_once_and_never_activated()
    {
        host.ExpectErrors("failed to initialise");
        // Set before the manager exists, so the failure is already arranged when initialising
        // begins.
        social.FailInit = true;
        Make<MetaManager>();
        host.AdvanceRealSeconds(0.5f);
        Application.ReportPaused(true);
        Application.ReportPaused(false);
        Assert.Equal(0, social.Activations);
        Assert.Single(host.ErrorLines, l => l.Contains("failed to initialise", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_game_centre_off_its_platform_signs_nobody_in()
    {
        var centre = Make<GameCenterManager>();
        // Capture starts after the manager is made, so the two lines counted at the end come from
        // the calls below and not from its start.
        using var log = new LogCapture();
        Assert.False(centre.IsAuthenticated);
        Assert.Equal("", centre.DisplayName);
        Assert.False(await centre.FetchGameCenterCredentialsAsync());
        await centre.LinkWithGameCenterAsync();
        Assert.Equal(2, log.Count("[GameCenterManager] Not on iOS platform"));
    }
}
