namespace Brakmoor.Abilities;

/// <summary>Molotovs thrown one after another at the target.</summary>
public sealed class MolotovInstance : ThrowingAbilityInstance
{
    public const float DEFAULT_DELAY_BETWEEN_MOLOTOVS = 0.3f;

    protected override Battle.ProjectileType ThrownProjectile => Battle.ProjectileType.Molotov;

    protected override float DefaultGap => DEFAULT_DELAY_BETWEEN_MOLOTOVS;
}
