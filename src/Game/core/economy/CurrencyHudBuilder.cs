/*
 * Assembles the currency HUD as a tree of UI objects and hands the parts to one EconomicUI, which
 * it returns. Build makes the gold and settlers counters through Counter, gives each a Pulse, adds
 * RedFlash to the settlers' number alone, and makes one hidden Flight per currency. The animators
 * wait for triggers named in EconomicUI, and each counter's icon doubles as the default landing
 * point of its flight.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Particles;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Core;

/// <summary>
/// Builds the currency counters in the top left corner of the screen (gold over settlers), their
/// pulses and the red flash of a full village, and the coin and settler flights to them.
/// </summary>
public static class CurrencyHudBuilder
{
    // Narrow enough to leave the title banner in the top middle clear.
    public static readonly Vector2 CounterSize = new(214f, 92f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Color Pill = Color.FromHex("#2B1D14D8");
    private static readonly Color Gold = Color.FromHex("#F1BF37");
    private static readonly Color Settler = Color.FromHex("#F4E9D8");
    private static readonly Color Full = Color.FromHex("#E0483C");
    public const float PulseSeconds = 0.3f;
    public const float FlashSeconds = 0.6f;
    public const int CounterRoom = 24;

    /// <summary>Builds the counters under the canvas (in a scene build batch), after the panels they lie over.</summary>
    public static EconomicUI Build(Transform canvas)
    {
        var root = Fill(canvas, "Currency HUD");
        // The root covers the canvas and lies over the panels, so it must let presses through to
        // what is beneath.
        root.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var hud = root.GameObject.AddComponent<EconomicUI>();

        var (goldCounter, goldText) = Counter(root, "Gold", "UI/Coin", new Vector2(24f, -24f), Gold);
        hud.goldText = goldText;
        hud.goldAnimator = Pulse(goldCounter.GameObject);
        // Finds the child by the name Counter gives it; the ! only quiets the compiler, so
        // renaming the icon there would leave this target null without a build error.
        hud.defaultCoinTarget = (RectTransform)goldCounter.Transform.Find("Icon")!;

        // Placed one counter height and a gap of 14 below the gold: -24 - 92 - 14 = -130.
        var (settlersCounter, settlersText) = Counter(root, "Settlers", "UI/Settler", new Vector2(24f, -24f - CounterSize.Y - 14f), Settler);
        hud.settlersText = settlersText;
        hud.settlersAnimator = Pulse(settlersCounter.GameObject);
        hud.defaultSettlersTarget = (RectTransform)settlersCounter.Transform.Find("Icon")!;
        // Sits on the label, not the counter, so the flash colours only the number while the pulse
        // scales the whole pill.
        hud.settlersNumberRed = RedFlash(settlersText.GameObject);

        (hud.coinFXHolder, hud.coinParticles) = Flight(root, "Coin Flight", "UI/Coin");
        (hud.settlersFXHolder, hud.settlerParticles) = Flight(root, "Settler Flight", "UI/Settler");
        return hud;
    }

    private static (RectTransform Counter, Label Text) Counter(RectTransform root, string name, string icon, Vector2 position, Color colour)
    {
        var counter = Anchored(root, name + " Counter", TopLeft, position, CounterSize);
        Image(counter, "UI/Panel", Pill, sliced: true).RaycastTarget = false;
        Image(Anchored(counter, "Icon", new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(64f, 64f)), icon, Color.White).RaycastTarget = false;
        // The band runs from 0.39 to 0.96 of the 214 width, about 83 to 205, leaving the left side
        // to the icon; a longer number shrinks from 48 down to 28 to fit those 122 units.
        var text = Label(Band(counter, "Amount", new Vector2(0.39f, 0f), new Vector2(0.96f, 1f)), "0", 48f, colour, TextAnchor.MiddleLeft);
        text.AutoSize = true;
        text.MaxSize = 48f;
        text.MinSize = 28f;
        // Room for any count and "settlers / room", so that the first count in play makes no letters.
        text.ReserveText(CounterRoom);
        return (counter, text);
    }

    private static Animator Pulse(GameObject counter)
    {
        var controller = new AnimatorController("Counter Pulse").AddTrigger(EconomicUI.AddTrigger);
        controller.AddState("Rest", new AnimationClip("Rest", 0f).Add("", AnimationProperty.ScaleX, (0f, 1f)).Add("", AnimationProperty.ScaleY, (0f, 1f)));
        // No transition leads back to Rest, so the clip itself must end at scale 1 or the counter
        // would stay enlarged: 1 at 0 s, 1.15 at 0.15 s, 1 at 0.3 s.
        var pulse = controller.AddState("Pulse", new AnimationClip("Pulse", PulseSeconds)
            .Add("", AnimationProperty.ScaleX, (0f, 1f), (PulseSeconds / 2f, 1.15f), (PulseSeconds, 1f))
            .Add("", AnimationProperty.ScaleY, (0f, 1f), (PulseSeconds / 2f, 1.15f), (PulseSeconds, 1f)));
        controller.AddAnyStateTransition(pulse).On(EconomicUI.AddTrigger);
        return AnimatorOn(counter, controller);
    }

    private static Animator RedFlash(GameObject label)
    {
        var controller = new AnimatorController("Village Full").AddTrigger(EconomicUI.MaxTrigger);
        controller.AddState("Normal", null);
        // Only green and blue are animated; red stays at the label's F4, so the peak at 0.12 s is
        // F4483C, not Full itself. The clip ends on Settler's values, which must match the label's
        // own colour, or the number would keep another tint after its first flash.
        var flash = controller.AddState("Full", new AnimationClip("Full", FlashSeconds)
            .Add("", AnimationProperty.ColorG, (0f, Settler.G), (FlashSeconds * 0.2f, Full.G), (FlashSeconds, Settler.G))
            .Add("", AnimationProperty.ColorB, (0f, Settler.B), (FlashSeconds * 0.2f, Full.B), (FlashSeconds, Settler.B)));
        controller.AddAnyStateTransition(flash).On(EconomicUI.MaxTrigger);
        return AnimatorOn(label, controller);
    }

    private static Animator AnimatorOn(GameObject go, AnimatorController controller)
    {
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    // The flight starts from the middle of the screen and is hidden while idle.
    private static (GameObject Holder, UIParticleEmitter Particles) Flight(RectTransform root, string name, string sprite)
    {
        var holder = Anchored(root, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 200f));
        var particles = holder.GameObject.AddComponent<UIParticleEmitter>();
        holder.GameObject.AddComponent<UIParticleImage>();
        holder.GameObject.AddComponent<ParticleImageSafetyWrapper>();
        particles.Sprite = Brakmoor.Platform.Rendering.SpriteLibrary.Get(sprite);
        particles.Count = 12;
        particles.StartSize = 64f;
        particles.SetSource(new Vector2(540f, 960f), new Vector2(360f, 200f));
        holder.GameObject.SetActive(false);
        return (holder.GameObject, particles);
    }
}
