using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>A rewarded-ad button as the village uses it: shown or hidden, and its one result per press.</summary>
public interface IRewardedOffer
{
    GameObject GameObject { get; }

    /// <summary>Raised once per press: true only when the reward was earned.</summary>
    event Action<bool>? OnAdResult;

    /// <summary>A press started an ad.</summary>
    event Action? OnAdStarted;
}
