namespace Brakmoor.Abilities;

/// <summary>The take-all button's answer: true once a rewarded ad was watched to its end.</summary>
public interface IRewardedAdResult
{
    event Action<bool>? OnAdResult;
}
