namespace Brakmoor.Abilities;

/// <summary>Knives thrown one after another at the target.</summary>
public sealed class ThrowingKnifeInstance : ThrowingAbilityInstance
{
    public const float DEFAULT_DELAY_BETWEEN_KNIVES = 0.3f;

    protected override Battle.ProjectileType ThrownProjectile => Battle.ProjectileType.Knife;

    protected override float DefaultGap => DEFAULT_DELAY_BETWEEN_KNIVES;
}
