namespace Brakmoor.Battle;

/// <summary>The random part damage of plain hits; card fights switch it off and damage parts through the cards.</summary>
public interface IRandomBodyDamage
{
    void SetRandomDamageEnabled(bool enabled);
}
