using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>
/// The button of every rewarded reward: pressable only while an ad is ready; a press plays the ad and
/// raises <see cref="OnAdResult"/> once, true only when the ad was watched to its reward. Listeners
/// grant their reward on true and nothing else.
/// </summary>
public sealed class RewardedAdButton : Component, IRewardedOffer
{
    public const string LogSource = "RewardedAdButton";

    public Button? button;
    public string placementName = "default";

    /// <summary>Raised once per press: true only when the reward was earned.</summary>
    public event Action<bool>? OnAdResult { add => adResult.Add(value); remove => adResult.Remove(value); }

    /// <summary>A press started a display.</summary>
    public event Action? OnAdStarted { add => adStarted.Add(value); remove => adStarted.Remove(value); }

    // Kept as lists that subscribing and unsubscribing reuse: the panels and cards listen again each time they show.
    private readonly EventList<bool> adResult = new();
    private readonly EventList adStarted = new();

    private Action? pressHandler;
    private Action<bool>? readinessHandler;
    private Action? stopHearingReadiness;
    private Action<bool>? resultHandler;

    protected override void Awake()
    {
        if (button == null) button = GetComponent<Button>();
        pressHandler = OnPressed;
        readinessHandler = _ => Refresh();
        // Made once: each showing of the button registers the same undo.
        stopHearingReadiness = () => RewardedAdManager.OnReadinessChanged -= readinessHandler;
        resultHandler = HandleAdResult;
    }

    protected override void OnEnable()
    {
        RewardedAdManager.OnReadinessChanged += readinessHandler;
        UndoOnDisable(stopHearingReadiness!);
        if (button != null) button.OnClick.AddListener(pressHandler!);
        Refresh();
    }

    protected override void OnDisable()
    {
        if (button != null) button.OnClick.RemoveListener(pressHandler!);
    }

    /// <summary>Pressable exactly while the scene's ad manager exists and an ad is ready.</summary>
    public void Refresh()
    {
        if (button == null) return;
        button.Interactable = RewardedAdManager.instance && MaxAdsManager.IsRewardedReady;
    }

    /// <summary>The button's press (also for a caller that presses it in code).</summary>
    public void OnPressed()
    {
        var manager = RewardedAdManager.instance;
        if (!manager)
        {
            Log.Warning("[RewardedAdButton] RewardedAdManager not found in scene.");
            adResult.Raise(false, LogSource);
            return;
        }
        if (button != null) button.Interactable = false;
        adStarted.Raise(LogSource);
        manager!.ShowAd(placementName, resultHandler);
    }

    private void HandleAdResult(bool rewarded)
    {
        Refresh();
        adResult.Raise(rewarded, LogSource);
    }
}
