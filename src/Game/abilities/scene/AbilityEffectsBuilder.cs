/*
 * Turns each ability's recipe into a scene object with a sprite and a small state machine, and
 * registers it with the effects manager, which is returned. Build picks the place and the reach,
 * Effect makes the object, and Motion writes its clips in code from the recipe's motion and time.
 * BuildRat makes a separate branch under the hero with states of its own. The trigger names come
 * from the classes AbilityEffectsManager and TameRatInstance, and the clips find the picture by
 * the child name "Sprite", so those names must stay in step.
 */
using System.Numerics;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Abilities;

/// <summary>
/// Builds the abilities' scene effects from their recipes (hidden, each animated on "Play") and the
/// tame rat under the hero's rig, where the rat ability looks for it.
/// </summary>
public static class AbilityEffectsBuilder
{
    public const int SortingOrder = 35;

    /// <summary>Where an effect at the target shows: over the opponent's chest.</summary>
    public static readonly Vector3 TargetOffset = new(0f, 0.75f, 0f);

    /// <summary>Where the minion stands: behind the hero, on the road.</summary>
    public static readonly Vector3 MinionPlace = new(-0.55f, 0f, 0f);

    /// <summary>Call inside the scene's build batch, so the manager wakes with its mappings in place.</summary>
    public static AbilityEffectsManager Build(AbilityCatalog catalog, GameObject hero, Vector3 opponentPosition)
    {
        var holder = new GameObject("AbilityEffects");
        var effects = holder.AddComponent<AbilityEffectsManager>();
        foreach (var ability in catalog.abilities)
        {
            // An ability without a recipe gets neither an object nor a mapping.
            if (!catalog.effects.TryGetValue(ability, out var recipe)) continue;
            var at = recipe.at == AbilityEffectRecipe.AtOwner ? hero.Transform.Position + MinionPlace : opponentPosition + TargetOffset;
            // The last argument is the signed way along X from the effect to the opponent. With
            // the hero at 0 and the opponent at 2, an effect at the owner stands at -0.55 and
            // reaches 2.55; one at the target gets 0, as TargetOffset has no X.
            var effect = Effect(holder.Transform, ability.abilityName, recipe, at, opponentPosition.X - at.X);
            effects.effectMappings.Add(new AbilityEffectMapping { abilityData = ability, effectObject = effect, customDuration = recipe.duration });
        }
        BuildRat(hero);
        return effects;
    }

    private static GameObject Effect(Transform parent, string name, AbilityEffectRecipe recipe, Vector3 at, float reach)
    {
        var go = new GameObject(name + " Effect");
        go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        // The picture sits on a child because the clips write its local place and scale, while the
        // root keeps the world place set above.
        var look = new GameObject("Sprite");
        look.Transform.SetParent(go.Transform, false);
        var sprite = look.AddComponent<SpriteRenderer>();
        sprite.SetSprite(recipe.sprite);
        sprite.SortingOrder = SortingOrder;
        sprite.ReceivesFog = false;
        var animator = go.AddComponent<Animator>();
        // A recipe time of zero or less plays as half a second, while the mapping keeps the
        // recipe's own number.
        animator.Controller = Motion(name, recipe.motion, recipe.duration > 0f ? recipe.duration : 0.5f, reach);
        return go;
    }

    private static AnimatorController Motion(string name, string motion, float seconds, float reach)
    {
        var controller = new AnimatorController(name).AddTrigger(AbilityEffectsManager.PlayTrigger);
        // Rest sets all five properties that the Play clips change, so entering it undoes whatever
        // they left.
        var rest = controller.AddState("Rest", new AnimationClip("Rest", 0f)
            .Add("Sprite", AnimationProperty.ScaleX, (0f, 1f)).Add("Sprite", AnimationProperty.ScaleY, (0f, 1f))
            .Add("Sprite", AnimationProperty.PositionX, (0f, 0f)).Add("Sprite", AnimationProperty.PositionY, (0f, 0f))
            .Add("Sprite", AnimationProperty.ColorA, (0f, 1f)));
        controller.DefaultState = rest;
        var clip = new AnimationClip("Play", seconds);
        switch (motion)
        {
            case AbilityEffectRecipe.Lunge:
                // Out towards the opponent and back.
                clip.Length = 0.4f;
                // These key times are fixed, so the clip's length is too and the recipe's seconds
                // do not count here. A reach of 2.55 peaks at 2.55 * 0.45 = 1.1475 after 0.15 s.
                clip.Add("Sprite", AnimationProperty.PositionX, (0f, 0f), (0.15f, reach * 0.45f), (0.4f, 0f));
                clip.Add("Sprite", AnimationProperty.PositionY, (0f, 0f), (0.1f, 0.12f), (0.2f, 0f));
                break;
            case AbilityEffectRecipe.Strike:
                // Falls onto the spot, then fades.
                clip.Add("Sprite", AnimationProperty.PositionY, (0f, 1.4f), (seconds * 0.4f, 0f));
                // In a 0.5 s clip the sprite lands at 0.2 s, starts to fade at 0.35 s and is gone
                // at the end.
                clip.Add("Sprite", AnimationProperty.ColorA, (0f, 1f), (seconds * 0.7f, 1f), (seconds, 0f));
                clip.Add("Sprite", AnimationProperty.ScaleX, (0f, 0.8f), (seconds * 0.4f, 1.15f), (seconds, 1f));
                clip.Add("Sprite", AnimationProperty.ScaleY, (0f, 0.8f), (seconds * 0.4f, 1.15f), (seconds, 1f));
                break;
            default:
                // Grows out of the spot and fades.
                clip.Add("Sprite", AnimationProperty.ScaleX, (0f, 0.4f), (seconds * 0.35f, 1.2f), (seconds, 1.35f));
                clip.Add("Sprite", AnimationProperty.ScaleY, (0f, 0.4f), (seconds * 0.35f, 1.2f), (seconds, 1.35f));
                clip.Add("Sprite", AnimationProperty.ColorA, (0f, 1f), (seconds * 0.6f, 1f), (seconds, 0f));
                break;
        }
        var play = controller.AddState("Play", clip);
        controller.AddAnyStateTransition(play).On(AbilityEffectsManager.PlayTrigger);
        // A lunge ends opaque, so it goes back to Rest when its clip is over; the other motions
        // end at alpha 0 and stay unseen until the next trigger.
        if (motion == AbilityEffectRecipe.Lunge) play.AddTransition(rest).HasExitTime = true;
        return controller;
    }

    /// <summary>The rat at the hero's feet, hidden: "Body/PlayerFXHolder/RatFX-", its animator on "Rat/Holder".</summary>
    private static void BuildRat(GameObject hero)
    {
        var body = hero.Transform.Find("Body");
        // A hero without a "Body" child gets no rat, and Build still returns the effects.
        if (body is null) return;
        var holder = Child(body, "PlayerFXHolder", Vector3.Zero);
        var rat = Child(holder, TameRatInstance.RatObjectName, new Vector3(0.42f, 0.08f, 0f));
        var ratRoot = Child(rat, "Rat", Vector3.Zero);
        var animated = Child(ratRoot, "Holder", Vector3.Zero);
        var look = Child(animated, "Sprite", Vector3.Zero);
        var sprite = look.GameObject.AddComponent<SpriteRenderer>();
        sprite.SetSprite("Effects/Rat");
        sprite.SortingOrder = SortingOrder;
        sprite.ReceivesFog = false;
        var animator = animated.GameObject.AddComponent<Animator>();
        var controller = new AnimatorController("Rat")
            .AddTrigger(TameRatInstance.ShowTrigger).AddTrigger(TameRatInstance.AttackTrigger).AddTrigger(TameRatInstance.HideTrigger);
        // The height dips to 0.93 at 0.3 s and is back at 1 when the loop closes, so the repeat
        // shows no jump.
        var idle = controller.AddState("Idle", new AnimationClip("Idle", 0.6f, loop: true)
            .Add("Sprite", AnimationProperty.ScaleY, (0f, 1f), (0.3f, 0.93f), (0.6f, 1f))
            .Add("Sprite", AnimationProperty.PositionX, (0f, 0f)));
        controller.DefaultState = idle;
        // Both axes must end at 1 here: Hide leaves them at 0, and Idle keys only ScaleY, so it
        // would not bring the width back.
        var show = controller.AddState("Show", new AnimationClip("Show", 0.25f)
            .Add("Sprite", AnimationProperty.ScaleX, (0f, 0.2f), (0.25f, 1f)).Add("Sprite", AnimationProperty.ScaleY, (0f, 0.2f), (0.25f, 1f)));
        var bite = controller.AddState("Attack", new AnimationClip("Attack", 0.35f)
            .Add("Sprite", AnimationProperty.PositionX, (0f, 0f), (0.12f, 0.45f), (0.35f, 0f)));
        var hide = controller.AddState("Hide", new AnimationClip("Hide", 0.2f)
            .Add("Sprite", AnimationProperty.ScaleX, (0f, 1f), (0.2f, 0f)).Add("Sprite", AnimationProperty.ScaleY, (0f, 1f), (0.2f, 0f)));
        controller.AddAnyStateTransition(show).On(TameRatInstance.ShowTrigger);
        controller.AddAnyStateTransition(bite).On(TameRatInstance.AttackTrigger);
        controller.AddAnyStateTransition(hide).On(TameRatInstance.HideTrigger);
        // Show and Attack play out and fall back to Idle. Hide has no such exit and holds scale 0
        // until another trigger comes.
        show.AddTransition(idle).HasExitTime = true;
        bite.AddTransition(idle).HasExitTime = true;
        animator.Controller = controller;
        rat.GameObject.SetActive(false);
    }

    /// <summary>
    /// Places the child by local position, so its offset counts from the parent, unlike an effect's
    /// root, which is set in world space.
    /// </summary>
    private static Transform Child(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }
}
