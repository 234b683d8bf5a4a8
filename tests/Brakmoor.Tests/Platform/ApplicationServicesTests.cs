using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;

namespace Brakmoor.Tests.Platform;

public sealed class ApplicationServicesTests : IDisposable
{
    private readonly RecordingUrlLauncher launcher = new();
    private readonly HeadlessHost host = new();

    public ApplicationServicesTests()
    {
        // Every test here checks a guard of links or listeners.
        host.ExpectErrors("[Application] Refused to", "[Application] A listener of");
        UrlOpener.Launcher = launcher;
    }

    public void Dispose() => host.Dispose();

    internal sealed class AppListener : Component
    {
        public readonly List<string> calls = new();
        protected override void OnApplicationPause(bool paused) => calls.Add(paused ? "pause" : "resume");
        protected override void OnApplicationFocus(bool focused) => calls.Add(focused ? "focus" : "blur");
    }

    [Theory]
    [InlineData("https://store.example.org/app/brakmoor", true)]
    [InlineData("mailto:support@example.org?subject=Brakmoor%20feedback", true)]
    [InlineData("http://store.example.org/app", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\nrm -rf ~", false)]
    [InlineData("https://user:secret@example.org/", false)]
    [InlineData("--help", false)]
    [InlineData("; xdg-open https://example.org", false)]
    [InlineData("mailto:", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_well_formed_https_and_mailto_links_reach_the_opener(string? url, bool opened)
    {
        using var log = new LogCapture();
        Assert.Equal(opened, Application.OpenUrl(url));
        Assert.Equal(opened ? [url!] : [], launcher.Opened);
        Assert.Equal(!opened, log.Contains("Refused to open"));
    }

    [Fact]
    public void Once_links_are_registered_only_those_are_opened()
    {
        UrlOpener.Allow("mailto:support@example.org");
        Assert.True(UrlOpener.Open("mailto:support@example.org"));
        Assert.False(UrlOpener.Open("mailto:someone.else@example.org"));
        Assert.Equal(["mailto:support@example.org"], launcher.Opened);
    }

    [Fact]
    public void A_failing_opener_is_reported_as_a_failure()
    {
        launcher.Fail = true;
        Assert.False(UrlOpener.Open("https://example.org/"));
    }

    public static TheoryData<string, Action<Action>, Action> News => new()
    {
        // what happens, how a listener signs up, how the host reports it
        { "pause", l => Application.Paused += _ => l(), () => Application.ReportPaused(true) },
        { "focus", l => Application.FocusChanged += _ => l(), () => Application.ReportFocus(false) },
        { "quit", l => Application.Quitting += l, Application.ReportQuitting },
        { "frame rate", l => Application.TargetFrameRateChanged += _ => l(), () => Application.TargetFrameRate = 30 },
    };

    [Theory]
    [MemberData(nameof(News))]
    public void A_failing_listener_is_logged_and_the_next_one_still_hears_the_news(string news, Action<Action> listen, Action report)
    {
        using var log = new LogCapture();
        int heard = 0;
        listen(() => throw new InvalidOperationException("boom"));
        listen(() => heard++);

        report();

        Assert.True(heard == 1, $"The second listener of {news} heard it {heard} times");
        Assert.True(log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void Pause_and_focus_reach_components_once_per_change()
    {
        var listener = new GameObject("a").AddComponent<AppListener>();
        bool? lastPause = null;
        Application.Paused += p => lastPause = p;
        host.Step();

        Application.ReportFocus(false);
        Application.ReportFocus(false); // the host polls every frame
        Application.ReportPaused(true);
        Application.ReportPaused(false);
        Application.ReportFocus(true);

        Assert.Equal(["blur", "pause", "resume", "focus"], listener.calls);
        Assert.False(lastPause);
        Assert.False(Application.IsPaused);
    }

    [Fact]
    public void Quitting_is_raised_once()
    {
        int quits = 0;
        Application.Quitting += () => quits++;
        Application.ReportQuitting();
        Application.ReportQuitting();
        Assert.Equal(1, quits);
    }

    [Fact]
    public void The_frame_rate_setting_tells_the_host_when_it_changes()
    {
        var seen = new List<int>();
        Application.TargetFrameRateChanged += seen.Add;
        Application.TargetFrameRate = 60;
        Application.TargetFrameRate = 60;
        Application.TargetFrameRate = 0; // not a rate: back to the platform default
        Assert.Equal([60, -1], seen);
    }

    [Fact]
    public void Reachability_can_be_switched_off_and_back()
    {
        Application.OverrideReachability(() => NetworkReachability.NotReachable);
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
        Application.OverrideReachability(() => NetworkReachability.ReachableViaLocalAreaNetwork);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.InternetReachability);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Desktop_pulses_are_logged_only_in_developer_mode(bool dev, bool logged)
    {
        host.DevMode = dev;
        using var log = new LogCapture();
        var haptics = new DesktopHaptics();
        Haptics.Service = haptics;
        Haptics.Medium();
        Haptics.Heavy();
        Assert.Equal([0, 1, 1], haptics.Pulses);
        Assert.Equal(logged, log.Contains("[Haptics] Medium pulse"));
    }

    [Fact]
    public void A_refusing_motor_throws_for_the_caller_to_guard()
    {
        Haptics.Service = new DesktopHaptics { Fail = true };
        try
        {
            Assert.Throws<InvalidOperationException>(Haptics.Light);
        }
        finally
        {
            Haptics.Service = new DesktopHaptics();
        }
    }
}
