using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Battle;

/// <summary>A small button that plays a health bar's show animation, so the player can check the bar at a glance.</summary>
public sealed class CheckHealthButton : Component
{
    public Animator? healthBarAnimator;
    public string showAnimationName = "FadeIn";
    public Button? button;

    protected override void Awake() => button ??= GetComponent<Button>();

    protected override void Start()
    {
        if (button == null)
        {
            Log.Error("Button component not found on " + Name + "!");
            return;
        }
        // The button does this one thing: whatever was bound to it before goes.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(ShowHealthBar);
    }

    public void ShowHealthBar()
    {
        if (healthBarAnimator == null)
        {
            Log.Warning("Health Bar Animator is not assigned on " + Name + "!");
            return;
        }
        healthBarAnimator.Play(showAnimationName);
        if (SoundsManager.instance) SoundsManager.instance!.PlaySound(SoundsManager.SoundId.Menu);
    }
}
