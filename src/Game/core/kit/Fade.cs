using System.Collections;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Core;

/// <summary>The full-screen fade overlay, driven by its animator's "fadeIn" (cover) and "fadeOut" (uncover) triggers.</summary>
public sealed class Fade : Component
{
    public const string FadeInTrigger = "fadeIn";
    public const string FadeOutTrigger = "fadeOut";

    public static Fade? instance;

    public Animator? fadeAnimator;

    private Routine? sequence;

    protected override void Awake() => Singletons.Claim(ref instance, this);

    protected override void OnDestroy() => Singletons.Release(ref instance, this);

    public void StartFadeIn() => fadeAnimator?.SetTrigger(FadeInTrigger);

    public void StartFadeOut() => fadeAnimator?.SetTrigger(FadeOutTrigger);

    /// <summary>Covers the screen after one delay and uncovers it after another, replacing a sequence still running.</summary>
    public void StartFadeInAnimation(float delayFadeIn, float delayFadeOut)
    {
        StopRoutine(sequence);
        sequence = StartRoutine(FadeInAndOut(delayFadeIn, delayFadeOut));
    }

    private IEnumerator FadeInAndOut(float delayFadeIn, float delayFadeOut)
    {
        yield return Wait.Seconds(delayFadeIn);
        StartFadeIn();
        yield return Wait.Seconds(delayFadeOut);
        StartFadeOut();
        sequence = null;
    }
}
