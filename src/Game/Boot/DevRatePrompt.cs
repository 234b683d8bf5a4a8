using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Shell;

namespace Brakmoor.Boot;

/// <summary>
/// Developer mode only: opens the rate prompt's card (held mid-drag for a picture), or the link panel with
/// the feedback link, once the scene has started, so the prompt's own start does not close it again.
/// </summary>
public sealed class DevRatePrompt : Component
{
    public RateGameUI? rate;
    public bool link;
    public bool picture;

    public static void Open(GameHost host, RateGameUI? rate, bool link, bool picture)
    {
        host.Scene.Build(() =>
        {
            var dev = new GameObject(nameof(DevRatePrompt)).AddComponent<DevRatePrompt>();
            dev.rate = rate;
            dev.link = link;
            dev.picture = picture;
        });
    }

    protected override void Update()
    {
        Enabled = false;
        if (link)
        {
            RateGameUI.OpenEmailFeedback();
            return;
        }
        if (rate == null) return;
        rate.OpenPanel();
        if (picture && rate.swipeDecisionUI is { } card) DevSwipeDemo.Hold(card, 0.45f);
    }
}
