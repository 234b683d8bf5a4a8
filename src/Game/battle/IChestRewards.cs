namespace Brakmoor.Battle;

/// <summary>The chest service as the battle needs it: challenge rewards and whether chest items are being handed out.</summary>
public interface IChestRewards
{
    bool IsReceivingFromChest { get; }

    /// <summary>Hands out the challenge opponent's reward items and completes the sub-event after the last one.</summary>
    void OpenPVPReward(ISublevelController? sublevelController);
}
