using System.Collections;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Core;

/// <summary>Replays a two-card panel's entrances: the left card at once, the right one <see cref="animationDelay"/> later in game time.</summary>
public sealed class StaggeredCardAnimator : Component
{
    public Animator? leftCardAnimator;
    public Animator? rightCardAnimator;
    public float animationDelay = 0.1f;

    // A kept call: the stagger replayed at each showing makes nothing. The left card restarts only if the
    // wait could start, as in the routine below.
    public void PlayCardAnimations()
    {
        if (StartRoutine(Wait.Seconds(animationDelay), restartRight ??= RestartRight) is not null) Restart(leftCardAnimator);
    }

    private Action? restartRight;

    public StaggeredCardAnimator() => restartRight = RestartRight;

    private void RestartRight() => Restart(rightCardAnimator);

    /// <summary>The stagger itself, for a caller that runs it inside its own routine.</summary>
    public IEnumerator PlayCardAnimationsWithDelay()
    {
        Restart(leftCardAnimator);
        yield return Wait.Seconds(animationDelay);
        Restart(rightCardAnimator);
    }

    // From the default state's start, posed at once.
    private static void Restart(Animator? animator)
    {
        if (animator == null) return;
        animator.Rebind();
        animator.Update(0f);
    }
}
