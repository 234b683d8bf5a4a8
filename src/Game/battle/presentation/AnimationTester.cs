using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>
/// Developer mode only: plays the hero's attack, hit, dodge and death from the keyboard so the clips can be
/// watched. The keys answer while Shift is held, clear of the fight and ability keys, and their list shows then.
/// </summary>
public sealed class AnimationTester : Component
{
    public const Key HoldKey = Key.LeftShift;
    public const string KeysText = "Animation Test Controls:\nA - Play Attack\nH - Play Hit\nD - Play Dodge\nK - Play Death";

    public CharAnimator? charAnimator;
    /// <summary>The list of keys, shown while the hold key is down.</summary>
    public GameObject? keysList;

    protected override void Update()
    {
        bool held = Input.GetKey(HoldKey);
        if (keysList != null && keysList.ActiveSelf != held) keysList.SetActive(held);
        if (!held || charAnimator == null || charAnimator.animator == null) return;
        var animator = charAnimator.animator;
        if (Input.GetKeyDown(Key.A)) animator.SetTrigger(charAnimator.attackMeleeTrigger);
        if (Input.GetKeyDown(Key.H)) animator.SetTrigger(charAnimator.hitTrigger);
        if (Input.GetKeyDown(Key.D)) animator.SetTrigger(charAnimator.dodgeTrigger);
        if (Input.GetKeyDown(Key.K))
        {
            if (charAnimator.bodyDamageManager != null) charAnimator.bodyDamageManager.ResetAllDamage();
            animator.SetTrigger(charAnimator.deathTrigger);
            animator.SetBool(charAnimator.isDeadBool, true);
        }
    }
}
