namespace Brakmoor.Battle;

/// <summary>The keys of the effect pool.</summary>
public enum PoolTag
{
    KnifeProjectile = 0,
    MolotovProjectile = 1,
    HitFX = 2,
    CloudFX = 3,
    SmokeFX = 4,
}
