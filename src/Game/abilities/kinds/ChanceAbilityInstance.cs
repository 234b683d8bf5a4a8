namespace Brakmoor.Abilities;

/// <summary>
/// The chance-triggered kinds: one draw of the shared random source per trigger, firing below the
/// tier's chance (value1). The tier is read again at every use, so an upgrade counts at the next roll.
/// </summary>
public abstract class ChanceAbilityInstance : AbilityInstance
{
    protected bool RollChance() => Brakmoor.Platform.GameRandom.Value < CurrentTierData.value1;
}
