using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Abilities;

/// <summary>
/// The take-all button while the game has no rewarded ads: a tap reports a watched ad. It stands for
/// the rewarded-ad button, which replaces it together with <see cref="IRewardedAdResult"/>.
/// </summary>
public sealed class TakeAllStandIn : Component, IRewardedAdResult
{
    public Button? button;

    public event Action<bool>? OnAdResult;

    protected override void Awake()
    {
        if (button != null) button.OnClick.AddListener(Watched);
    }

    public void Watched() => Brakmoor.Core.Listeners.Raise(OnAdResult, true, nameof(TakeAllStandIn));
}
