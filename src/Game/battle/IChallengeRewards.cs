namespace Brakmoor.Battle;

/// <summary>The chests as the battle hands them a won challenge's reward; the chest manager implements it, its builder hands it over.</summary>
public interface IChallengeRewards
{
    /// <summary>True while a chest's items come through the item panel: a won fight's item waits for them.</summary>
    bool IsReceivingFromChest { get; }

    /// <summary>Deals the challenge's reward as chest items; the last one completes the sub-event.</summary>
    void OpenPVPReward(ISublevelController? controller);
}
