using Brakmoor.Platform.UI;

namespace Brakmoor.Battle;

/// <summary>What the fight presentation builder made: the texts, the hit feedback and the effect pool.</summary>
public sealed record FightPresentationParts(
    DamageSpawnerVFX Texts,
    ObjectPool Pool,
    PlayerHitEffect HitOverlay,
    PlayerHeadShake? Shake,
    CanvasGroup Overlay,
    AbilityProjectileTracker ProjectileTracker);
