using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>
/// Sits on a character's animated object; the attack animations call <see cref="OnHitEvent"/> at
/// their hit frame, which lands the pending attack of the side this object animates.
/// </summary>
public sealed class OnHit : Component
{
    public AttackerType attackerType;
    public BattleController? battleController;

    protected override void Start() => battleController = BattleController.instance;

    /// <summary>The hit frame of an attack animation.</summary>
    public void OnHitEvent()
    {
        var battle = battleController;
        if (battle == null) battle = BattleController.instance;
        if (battle == null) return;
        battle.ApplyDamage(attackerType);
    }
}
