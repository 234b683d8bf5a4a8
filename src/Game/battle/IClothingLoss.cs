namespace Brakmoor.Battle;

/// <summary>A challenge opponent's clothing that card hits can knock off; readied before each of its fights.</summary>
public interface IClothingLoss
{
    void InitializeForBattle();
}
