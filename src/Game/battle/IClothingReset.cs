namespace Brakmoor.Battle;

/// <summary>An opponent's knocked-off clothing, put back when it is reset for a fight.</summary>
public interface IClothingReset
{
    void ResetClothing();
}
