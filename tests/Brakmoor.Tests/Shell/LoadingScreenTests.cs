/*
 * Plays the loading screen on a headless host and checks what is visible at chosen moments of game
 * time. Build stores the tutorial step, loads the art and creates the screen with an inactive menu
 * and, on request, an intro; a test must call it before it touches those fields. The timeline
 * checked is a bar that fills over loadTime, a half-second hold at 100%, and a separate two-second
 * delay after which the menu or the intro comes on. Other tests cover the easing and label
 * functions, the launch picture and the frame rate manager.
 */
using System.Numerics;
using Brakmoor.Boot;
using Brakmoor.Platform;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Shell;

namespace Brakmoor.Tests.Shell;

public class LoadingScreenTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Build fills these fields; intro stays null unless a test asks for one.
    /// </summary>
    private LoadingScreen screen = null!;
    private GameObject menu = null!;
    private GameObject? intro;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A null tutorialStep leaves the key unset, which stands for a first-time player; a stored 0
    /// counts the same, while 1 and 3 are returning players. The key is written before the scene is
    /// built so that the screen finds it when it starts.
    /// </summary>
    private void Build(int? tutorialStep, bool withIntro = false, float loadTime = 1.6f)
    {
        if (tutorialStep is int step) StoredSettings.SetInt(LoadingScreen.TUTORIAL_SAVE_KEY, step);
        Assert.True(GameBoot.LoadArt(GameBoot.ContentFolder));
        host.Build(() =>
        {
            screen = LoadingScreenBuilder.Build("Brakmoor");
            screen.loadTime = loadTime;
            menu = new GameObject("Menu");
            // Menu and intro start switched off, so finding one active later proves that the
            // loading screen switched it on.
            menu.SetActive(false);
            screen.menuToActivate = menu;
            if (!withIntro) return;
            intro = new GameObject("Intro");
            intro.SetActive(false);
            screen.introToActivate = intro;
        });
    }

    [Fact]
    public void The_launch_picture_draws_the_title_and_subtitle_where_the_loading_screen_then_draws_them()
    {
        Build(tutorialStep: 3);
        host.Step();
        var game = RenderPipeline.Current!.DrawList;
        var launch = new DrawList();
        LoadingScreenBuilder.Launch("Brakmoor").Draw(launch, FontMetrics.Current);

        Assert.Equal(Color.FromHex("#1A120D"), launch.ClearColor);
        // Glyphs alone are collected from the game's frame, and the comparison goes one way: each
        // launch glyph must appear in the frame, while the frame may draw more than the launch
        // picture does.
        var drawn = new List<(int, Vector2, float, Color, float)>();
        foreach (ref readonly var c in game.Commands)
            if (c.Kind == DrawCommandKind.Glyph) drawn.Add((c.Codepoint, c.P0, c.Size, c.Color, c.Outline));
        // "BRAKMOOR" and "Survive the road" less its spaces, each letter with its rim.
        Assert.Equal(2 * (8 + 14), launch.Count);
        foreach (ref readonly var c in launch.Commands)
        {
            Assert.Equal(DrawCommandKind.Glyph, c.Kind);
            // Position and size may differ by less than 0.01, but letter, colour and rim must
            // match exactly, so the picture does not jump when the real screen takes over.
            var (codepoint, p0, size, color, rim) = (c.Codepoint, c.P0, c.Size, c.Color, c.Outline);
            Assert.Contains(drawn, d => d.Item1 == codepoint && Vector2.Distance(d.Item2, p0) < 0.01f && MathF.Abs(d.Item3 - size) < 0.01f && d.Item4 == color && d.Item5 == rim);
        }
    }

    /// <summary>
    /// The expected values follow 1 - (1 - t)^3: at 0.5 that is 1 - 0.125 = 0.875, and at 0.25 it
    /// is 1 - 0.421875 = 0.578125.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.875f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.578125f)]
    public void The_bar_eases_out_as_a_cube(float t, float eased) => Assert.Equal(eased, LoadingScreen.EaseOutCubic(t), 5);

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they give true halves: 12.5 goes down to 12 and 37.5
    /// up to 38. 0.996 gives 99.6, so the label can read 100% slightly before the bar is full.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")] // an exact half goes to the even neighbour
    [InlineData(0.375f, "38%")]
    [InlineData(0.004f, "0%")]
    [InlineData(0.996f, "100%")]
    public void The_label_shows_whole_percent_rounding_halves_to_even(float eased, string label) =>
        Assert.Equal(label, LoadingScreen.PercentText(eased));

    [Fact]
    public void A_returning_player_sees_the_bar_fill_hold_at_100_and_then_the_menu_with_the_version()
    {
        Build(tutorialStep: 3);
        host.Step();
        Assert.StartsWith("v", screen.versionText!.Text);
        Assert.True(screen.loadingPanel!.ActiveSelf);

        host.AdvanceGameSeconds(0.8f);
        // The elapsed time is read from the clock because stepping whole frames need not land on
        // exactly 0.8 s. Near that point the ease gives about 0.875, and the lower bound allows
        // the bar to lag by 0.04 s.
        float elapsed = (float)Brakmoor.Platform.Timing.Time.SecondsAsDouble;
        // The fill follows the ease of the time passed (within the frame the first pass ran in).
        Assert.InRange(screen.fillerImage!.FillAmount, LoadingScreen.EaseOutCubic((elapsed - 0.04f) / 1.6f), LoadingScreen.EaseOutCubic(elapsed / 1.6f) + 0.001f);
        Assert.Equal(LoadingScreen.PercentText(screen.fillerImage.FillAmount), screen.percentageText!.Text);

        host.AdvanceGameSeconds(1.0f); // 1.8 s: held at 100 %
        Assert.Equal("100%", screen.percentageText.Text);
        Assert.Equal(1f, screen.fillerImage.FillAmount);
        Assert.True(screen.loadingPanel.ActiveSelf);
        Assert.False(menu.ActiveSelf);

        // The fill ends at 1.6 s and the half-second hold ends at about 2.1 s, so 2.2 s is just
        // past both the hold and the menu delay.
        host.AdvanceGameSeconds(0.4f); // 2.2 s
        Assert.False(screen.loadingPanel.ActiveSelf);
        Assert.True(menu.ActiveSelf);
    }

    [Fact]
    public void A_first_time_player_gets_the_intro_at_two_seconds_and_never_the_menu()
    {
        Build(tutorialStep: null, withIntro: true);
        host.AdvanceGameSeconds(1.95f);
        Assert.False(intro!.ActiveSelf);
        // Now at 2.05 s: past the two-second delay but before the panel hides at about 2.1 s,
        // which is why the intro and the panel are both active here.
        host.AdvanceGameSeconds(0.1f);
        Assert.True(intro.ActiveSelf);
        Assert.True(screen.loadingPanel!.ActiveSelf); // "100%" still shows
        host.AdvanceGameSeconds(1f);
        Assert.False(menu.ActiveSelf);
        Assert.False(screen.loadingPanel.ActiveSelf);
    }

    [Fact]
    public void A_first_time_player_without_an_intro_is_not_left_on_an_empty_screen()
    {
        // The missing intro is reported as an error, and the menu is then shown in its place.
        host.ExpectErrors("No level intro in the scene for a first-time player");
        Build(tutorialStep: 0);
        host.AdvanceGameSeconds(2.2f);
        Assert.True(menu.ActiveSelf);
        Assert.False(screen.loadingPanel!.ActiveSelf);
    }

    [Fact]
    public void No_load_time_shows_100_at_once_and_hides_half_a_second_later()
    {
        Build(tutorialStep: 1, loadTime: 0f);
        host.Step();
        Assert.Equal("100%", screen.percentageText!.Text);
        Assert.Equal(1f, screen.fillerImage!.FillAmount);
        // 0.45 s and then 0.55 s lie on either side of the half-second hold, which runs even when
        // there is nothing to fill.
        host.AdvanceGameSeconds(0.45f);
        Assert.True(screen.loadingPanel!.ActiveSelf);
        host.AdvanceGameSeconds(0.1f);
        Assert.False(screen.loadingPanel.ActiveSelf);
    }

    [Fact]
    public void Showing_again_restarts_the_bar_but_not_the_menu_delay()
    {
        Build(tutorialStep: 1);
        host.AdvanceGameSeconds(1.2f);
        // Restarted at 1.2 s, the bar needs until 2.8 s. At 2.2 s it is 1.0 s into its 1.6 s, so
        // the ease gives 1 - 0.375^3, about 0.947, and the label is still short of 100%.
        screen.Show();
        Assert.NotEqual("100%", screen.percentageText!.Text);
        Assert.True(screen.fillerImage!.FillAmount < 0.2f);
        host.AdvanceGameSeconds(1.0f); // 2.2 s from the start: the menu came on time, the bar still runs
        Assert.True(menu.ActiveSelf);
        Assert.True(screen.loadingPanel!.ActiveSelf);
        Assert.NotEqual("100%", screen.percentageText.Text);
    }

    [Fact]
    public void The_frame_rate_manager_sets_the_rate_vsync_and_screen_sleep_through_the_application()
    {
        int applied = 0;
        Brakmoor.Platform.Services.Application.TargetFrameRateChanged += r => applied = r;
        host.Build(() =>
        {
            var go = new GameObject("Rate");
            // The object is inactive while the component is added, so the rate of 30 is set before
            // the component wakes and applies it on SetActive(true).
            go.SetActive(false);
            var rate = go.AddComponent<FrameRateManager>();
            rate.mobileTargetFrameRate = 30;
            go.SetActive(true);
        });
        Assert.Equal(30, applied);
        Assert.Equal(0, Brakmoor.Platform.Services.Application.VSyncCount);
        Assert.Equal(Brakmoor.Platform.Services.SleepTimeout.NeverSleep, Brakmoor.Platform.Services.Application.SleepTimeout);
    }
}
