/*
 * Passes poses and blows on to the animator of the skin the opponent is showing. The animator is
 * looked up again on each call, so a change of skin needs no notice here, and a missing enemy,
 * skin or animator turns a pose into nothing.
 */
using Brakmoor.Battle;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Run;

/// <summary>The poses of a stranger or a trader by the road, played on the shown skin of its opponent object.</summary>
public sealed class MoralChoiceCharacter : Component
{
    public Enemy? enemy;
    public DamageFlash? damageFlash;

    protected override void Awake()
    {
        enemy ??= GetComponent<Enemy>();
        damageFlash ??= GetComponent<DamageFlash>();
    }

    private CharAnimator? Rig()
    {
        var skin = enemy != null ? enemy.GetActiveSkin() : null;
        return skin != null ? skin.GetComponent<CharAnimator>() : null;
    }

    public void Smile() => Rig()?.Smile();

    public void EvilSmile() => Rig()?.EvilSmile();

    public void SetLay(bool state) => Rig()?.SetLay(state);

    /// <summary>
    /// Looks the animator up once, so that all three calls reach the same skin.
    /// </summary>
    public void Kill()
    {
        var rig = Rig();
        if (rig == null) return;
        rig.OnDeath();
        rig.TryPlayHit();
        rig.TryPlayDeath();
    }

    public void Flash()
    {
        if (damageFlash == null)
        {
            Log.Warning("[MoralChoiceCharacter] DamageFlash is not assigned!");
            return;
        }
        damageFlash.PlayFlashAndHitFX();
    }
}
