using Brakmoor.Battle;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Run;

/// <summary>A prop that plays its activation when the hero comes near, and again after it is next shown.</summary>
public sealed class ObjectAnimator : Component
{
    public const string ACTIVATE_TRIGGER = "Activate";

    public Animator? animator;

    public void TriggerActivate()
    {
        if (!animator) return;
        animator!.SetTrigger(ACTIVATE_TRIGGER);
        var sounds = GetComponent<SoundsController>();
        if (sounds) sounds!.PlayActivateTriggerSound();
    }

    protected override void OnDisable()
    {
        if (animator) animator!.Rebind();
    }
}
