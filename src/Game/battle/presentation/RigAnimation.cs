namespace Brakmoor.Battle;

/// <summary>Where the character rigs' clips and state machine are authored.</summary>
public static class RigAnimation
{
    public const string File = "animation/humanoid.json";

    /// <summary>The one controller every humanoid rig plays: the hero, the opponents, strangers and traders.</summary>
    public const string HumanoidController = "Humanoid";
}
