using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Timing;
using Brakmoor.Shell;

namespace Brakmoor.Tests.Shell;

public sealed class RewardedAdTests
{
    [Theory]
    [InlineData(2f, new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f, 64f })]
    [InlineData(40f, new[] { 40f, 64f, 64f })]
    [InlineData(1f, new[] { 1f, 2f, 4f, 8f, 16f, 32f, 64f })]
    public void The_retry_after_each_failed_load_in_a_row_doubles_up_to_64_seconds(float baseDelay, float[] delays)
    {
        // The scene is needed only for its configuration: RetryDelaySeconds is static and takes
        // its base delay from there. Attempts count from 1, and attempt n waits the base times 2
        // to the power n - 1, capped at 64, so a base of 40 gives 40 and then 64 instead of 80.
        using var scene = new AdsScene(config: new MaxAdsConfig { androidRewardedAdUnitId = "u", retryBaseDelaySeconds = baseDelay });
        for (int n = 1; n <= delays.Length; n++) Assert.Equal(delays[n - 1], MaxAdsManager.RetryDelaySeconds(n));
    }

    [Fact]
    public void Failed_loads_are_retried_after_2_4_8_and_16_seconds_and_a_success_starts_the_back_off_over()
    {
        using var scene = new AdsScene(setUp: ads => ads.FailNextLoads = 4);
        var requests = new List<double>();
        int seen = 0;
        bool RecordUntil(Func<bool> done)
        {
            return scene.host.RunUntil(() =>
            {
                if (scene.standIn.LoadRequests > seen)
                {
                    seen = scene.standIn.LoadRequests;
                    requests.Add(Time.RealSecondsAsDouble);
                }
                return done();
            }, 200f);
        }

        Assert.True(RecordUntil(() => MaxAdsManager.IsRewardedReady));
        // Four loads fail and the fifth succeeds, which also sets the retry count back to zero.
        Assert.Equal(5, requests.Count);
        Assert.Equal(0, MaxAdsManager.RetryAttempt);
        // Between two requests: the failed load's second, then the retry's wait.
        var waits = requests.Zip(requests.Skip(1), (a, b) => b - a - scene.standIn.LoadDelaySeconds).ToArray();
        // Requests are seen only on whole frames, so each wait is rounded to a tenth of a second
        // before it is compared.
        Assert.Equal(new[] { 2d, 4d, 8d, 16d }, waits.Select(w => Math.Round(w * 10) / 10));

        // One ad watched and closed: reloaded at once; that load fails and waits 2 s again, not 32.
        scene.standIn.FailNextLoads = 1;
        scene.PressButton();
        scene.PressOverlay();
        requests.Clear();
        // Closing the overlay has already asked for the reload. Stepping the counter back by one
        // makes the first poll record that request, so the second entry is its retry.
        seen = scene.standIn.LoadRequests - 1;
        Assert.True(RecordUntil(() => requests.Count == 2));
        Assert.Equal(2d, Math.Round((requests[1] - requests[0] - scene.standIn.LoadDelaySeconds) * 10) / 10);
    }

    public enum Ending { ClaimAfterCountdown, CloseEarly, DisplayFails, NotReady }

    [Theory]
    [InlineData(Ending.ClaimAfterCountdown, true)]
    [InlineData(Ending.CloseEarly, false)]
    [InlineData(Ending.DisplayFails, false)]
    [InlineData(Ending.NotReady, false)]
    public void Every_press_gets_one_result_true_only_for_an_ad_watched_to_its_end(Ending ending, bool rewarded)
    {
        using var log = new LogCapture();
        using var scene = new AdsScene(setUp: ads => ads.FailNextDisplays = ending == Ending.DisplayFails ? 1 : 0);
        int watched = 0;
        RewardedAdManager.OnRewardedAdWatched += () => watched++;
        if (ending == Ending.NotReady)
        {
            // The button cannot be pressed yet; a press in code still gets its answer.
            Assert.False(scene.Pressable);
            // Calling the handler directly goes round the disabled button, so the refusal has to
            // come from the code behind it.
            scene.button.OnPressed();
            Assert.Equal([false], scene.results);
            Assert.True(log.Contains("[RewardedAdManager] ShowAd called but no ad ready. Placement: test_placement", LogLevel.Warning));
            Assert.Equal(0, scene.standIn.Displays);
            Assert.False(scene.Pressable);
            return;
        }
        scene.WaitUntilReady();
        Assert.True(scene.Pressable);
        int loadsBefore = scene.standIn.LoadRequests;
        scene.PressButton();
        Assert.Equal(1, scene.started);

        if (ending == Ending.DisplayFails)
        {
            // Answered in the frame after the press, and the next ad is asked for at once.
            scene.host.Step();
            Assert.Equal(loadsBefore + 1, scene.standIn.LoadRequests);
        }
        else
        {
            Assert.True(scene.standIn.IsShowing);
            Assert.Equal("test_placement", scene.standIn.ShowingPlacement);
            // The game's time stands while the ad is shown, and the overlay takes the clicks.
            Assert.Equal(0f, Time.TimeScale);
            Assert.False(scene.Pressable);
            if (ending == Ending.ClaimAfterCountdown) scene.host.AdvanceRealSeconds(scene.standIn.AdSeconds + 0.1f);
            else scene.host.AdvanceRealSeconds(2f);
            Assert.Equal(ending == Ending.ClaimAfterCountdown, scene.standIn.Overlay!.CanClaim);
            // A second press at the button's place must neither start another ad nor give a
            // result; the result comes only when the overlay is closed.
            scene.PressButton();
            Assert.Empty(scene.results);
            scene.PressOverlay();
            Assert.Equal(loadsBefore + 1, scene.standIn.LoadRequests);
        }

        Assert.Equal([rewarded], scene.results);
        Assert.Equal(rewarded ? 1 : 0, watched);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(scene.standIn.IsShowing);
        // The next ad comes a second later; no second result ever arrives.
        scene.host.AdvanceRealSeconds(3f);
        Assert.True(scene.Pressable);
        Assert.Equal([rewarded], scene.results);
    }

    [Fact]
    public void A_display_that_replaces_one_still_waiting_answers_the_earlier_press_false_first()
    {
        var sdk = new ScriptedAdService();
        using var scene = new AdsScene(service: sdk);
        sdk.FireStarted();
        var first = new List<bool>();
        var second = new List<bool>();

        MaxAdsManager.ShowRewarded(first.Add, "one");
        MaxAdsManager.ShowRewarded(second.Add, "two");
        // The first press is answered inside the second ShowRewarded call, before the service has
        // reported anything.
        Assert.Equal([false], first);
        Assert.Empty(second);

        sdk.FireReward();
        sdk.FireHidden();
        Assert.Equal([false], first);
        Assert.Equal([true], second);
        // Only the hidden ad causes a reload. The replaced display asks for none, so exactly two
        // loads are listed.
        Assert.Equal(["initialize", "load test-rewarded", "show test-rewarded one", "show test-rewarded two", "load test-rewarded"], sdk.calls);
    }

    [Fact]
    public void A_result_receiver_that_throws_is_logged_and_the_readiness_is_still_published()
    {
        var sdk = new ScriptedAdService();
        using var scene = new AdsScene(service: sdk);
        sdk.FireStarted();
        scene.host.ExpectErrors("[MaxAdsManager] ShowRewarded callback threw: broken receiver");

        MaxAdsManager.ShowRewarded(_ => throw new InvalidOperationException("broken receiver"), "p");
        // Hiding delivers the result and so runs the throwing receiver. The last false in the
        // readiness list shows that the exception did not stop the code after it.
        sdk.FireHidden();

        Assert.Equal([false, true, false], scene.readiness);
    }

    [Fact]
    public void Readiness_is_published_once_per_change_and_always_at_the_scene_start()
    {
        var sdk = new ScriptedAdService();
        using var scene = new AdsScene(service: sdk);
        Assert.Equal([false], scene.readiness);
        // FireStarted already reports a loaded ad, so the FireLoaded after it changes nothing and
        // must add no second true.
        sdk.FireStarted();
        sdk.FireLoaded();
        Assert.Equal([false, true], scene.readiness);
        Assert.True(scene.Pressable);

        // A new scene's manager raises what it finds, though nothing changed.
        scene.host.Build(() => Brakmoor.Core.AdsSceneBuilder.Build(null));
        scene.host.Step();
        Assert.Equal([false, true, true], scene.readiness);

        // Two failures in a row are one change from ready to not ready, so only one false is
        // added.
        sdk.FireLoadFailed();
        sdk.FireLoadFailed();
        Assert.Equal([false, true, true, false], scene.readiness);
        Assert.False(scene.Pressable);
    }

    [Fact]
    public void A_button_enabled_while_an_ad_is_ready_can_be_pressed_at_once()
    {
        var sdk = new ScriptedAdService();
        using var scene = new AdsScene(service: sdk);
        // While inactive the button misses the readiness change. Interactable is then forced to
        // false, so the final check passes only if enabling the button reads the current readiness
        // again.
        scene.button.GameObject.SetActive(false);
        sdk.FireStarted();
        scene.button.button!.Interactable = false;

        scene.button.GameObject.SetActive(true);
        Assert.True(scene.Pressable);
    }

    [Fact]
    public void Without_an_ad_manager_in_the_scene_a_press_answers_false_and_starts_nothing()
    {
        using var log = new LogCapture();
        using var scene = new AdsScene(withManager: false);
        // An ad is ready before the press, so the false answer can only come from the missing
        // manager.
        scene.WaitUntilReady();
        Assert.False(scene.Pressable);
        scene.button.OnPressed();
        Assert.Equal([false], scene.results);
        Assert.Equal(0, scene.started);
        Assert.True(log.Contains("[RewardedAdButton] RewardedAdManager not found in scene.", LogLevel.Warning));
    }

    [Fact]
    public void Without_an_ads_configuration_ads_stay_off_for_the_run()
    {
        using var scene = new AdsScene(noConfig: true, expectErrors: ["[MaxAdsManager] No ads configuration found at the resource path \"MaxAdsConfig\""]);
        Assert.Equal([false], scene.initialized);
        Assert.False(MaxAdsManager.IsInitialized);
        // Five seconds leave room for a late start or a retry; the request count must still be
        // zero.
        scene.host.AdvanceRealSeconds(5f);
        Assert.False(scene.Pressable);
        Assert.Equal(0, scene.standIn.LoadRequests);
        scene.button.OnPressed();
        Assert.Equal([false], scene.results);
    }

    [Fact]
    public void The_stand_ins_answer_reaches_its_listener_without_allocating()
    {
        using var host = new Brakmoor.Platform.Hosting.HeadlessHost();
        // With both delays at zero, each answer arrives in the next host step.
        var ads = new StandInRewardedAds { InitializeDelaySeconds = 0f, LoadDelaySeconds = 0f };
        int loaded = 0;
        ads.RewardedLoaded += _ => loaded++;
        ads.Initialize();
        host.Step();
        // Warm-up: one answer on its way to the listener.
        ads.LoadRewarded("unit");
        host.Step();
        ads.LoadRewarded("unit");

        // Only the step that delivers the answer is measured, not the request before it. The
        // counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One answer from the warm-up and one from the measured step: without the second, zero
        // allocation would prove nothing.
        Assert.Equal(2, loaded);
        Assert.True(ads.IsRewardedReady("unit"));
    }
}
