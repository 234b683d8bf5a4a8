using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>
/// Sits on a character's animated object; the attack animations call <see cref="OnHitEvent"/> at
/// their hit frame, which lands the pending attack of the side this object animates. The builder
/// that makes the battle links it here.
/// </summary>
public sealed class OnHit : Component, IAnimationEventReceiver
{
    public AttackerType attackerType;
    public BattleController? battleController;

    public Action<AnimationEvent>? HandlerFor(string functionName) => functionName == nameof(OnHitEvent) ? _ => OnHitEvent() : null;

    /// <summary>The hit frame of an attack animation; nothing without a battle.</summary>
    public void OnHitEvent()
    {
        if (battleController != null) battleController.ApplyDamage(attackerType);
    }
}
