/*
 * Assembles a canvas with a stretched black image and an animator, and hands that animator to the
 * Fade it returns. Fade later sets the two triggers, and the states made here move only the
 * image's alpha between 0 and 1.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Core;

/// <summary>Builds the fade overlay: a black cover on its own canvas above every other, faded by an animator.</summary>
public static class FadeOverlayBuilder
{
    public const int SortingOrder = 1000;

    /// <summary>Seconds the cover takes to come or go.</summary>
    public const float FadeSeconds = 0.5f;

    public static Fade Build()
    {
        var canvasGo = new GameObject("Fade Canvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvasGo.AddComponent<CanvasScaler>();

        var cover = Rect(canvasGo.Transform, "Fade Cover");
        cover.Stretch();
        var image = Image(cover, "UI/White", new Color(0f, 0f, 0f, 0f));
        // The cover spans the whole canvas even while clear, so it must not catch input meant for
        // the UI below.
        image.RaycastTarget = false;

        var animator = cover.GameObject.AddComponent<Animator>();
        animator.Controller = Controller();
        var fade = canvasGo.AddComponent<Fade>();
        fade.fadeAnimator = animator;
        return fade;
    }

    private static AnimatorController Controller()
    {
        var controller = new AnimatorController("Fade").AddTrigger(Fade.FadeInTrigger).AddTrigger(Fade.FadeOutTrigger);
        // No transition leads back to this state; FadeOut itself ends at alpha 0.
        controller.AddState("Clear", new AnimationClip("Clear", 0f).Add("", AnimationProperty.ColorA, (0f, 0f)));
        // Keys are (seconds, alpha): 0 at the start, 1 at 0.5 s; FadeOut mirrors them.
        var fadeIn = controller.AddState("FadeIn", new AnimationClip("FadeIn", FadeSeconds).Add("", AnimationProperty.ColorA, (0f, 0f), (FadeSeconds, 1f)));
        var fadeOut = controller.AddState("FadeOut", new AnimationClip("FadeOut", FadeSeconds).Add("", AnimationProperty.ColorA, (0f, 1f), (FadeSeconds, 0f)));
        // Leaving from any state lets either trigger act whichever state is current.
        controller.AddAnyStateTransition(fadeIn).On(Fade.FadeInTrigger);
        controller.AddAnyStateTransition(fadeOut).On(Fade.FadeOutTrigger);
        return controller;
    }
}
