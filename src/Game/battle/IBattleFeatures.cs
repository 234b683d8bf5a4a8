namespace Brakmoor.Battle;

/// <summary>The feature switch the battle reads: whether special fights use body-part cards.</summary>
public interface IBattleFeatures
{
    bool UsingBattleCards { get; }
}
