using Brakmoor.Battle;
using Brakmoor.Boot;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Content;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Battle;

/// <summary>Character rigs as the game builds them: the body parts, an animator on the shipped humanoid controller and its driver.</summary>
public static class Rigs
{
    /// <summary>The shipped controller, read from the content beside the tests.</summary>
    public static AnimatorController Humanoid()
    {
        var errors = new ContentErrors();
        var content = ContentLoader.Load<AnimationContent>(RigAnimation.File, errors, AnimationJson.Options);
        Assert.False(errors.HasErrors, string.Join("\n", errors.Errors));
        return content!.Controller(RigAnimation.HumanoidController)!;
    }

    /// <summary>A rig under <paramref name="parent"/> (the character itself when not given) that animates <paramref name="character"/>.</summary>
    public static CharAnimator Build(GameObject character, bool isPlayer = false, Transform? parent = null, AnimatorController? controller = null, string name = "Rig")
    {
        var rig = HeroPlaceholderBuilder.BuildRig(name, part => "Body/" + part);
        rig.Transform.SetParent(parent ?? character.Transform, false);
        var animator = rig.AddComponent<Animator>();
        animator.Controller = controller ?? Humanoid();
        var driver = rig.AddComponent<CharAnimator>();
        driver.IsPlayer = isPlayer;
        driver.targetCharacter = character;
        driver.animator = animator;
        return driver;
    }
}
