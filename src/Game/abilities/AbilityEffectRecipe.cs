namespace Brakmoor.Abilities;

/// <summary>
/// How an ability's scene effect looks, as authored beside the ability: a painted sprite, where it
/// stands (at the "target" or at the "owner"), how it moves when played, and its display time.
/// </summary>
public sealed class AbilityEffectRecipe
{
    public const string AtTarget = "target";
    public const string AtOwner = "owner";

    /// <summary>Grows and fades on the spot.</summary>
    public const string Burst = "burst";

    /// <summary>Stands beside the owner and lunges at the target when played (the minion).</summary>
    public const string Lunge = "lunge";

    /// <summary>Falls onto the target from above.</summary>
    public const string Strike = "strike";

    public static readonly string[] Places = [AtTarget, AtOwner];
    public static readonly string[] Motions = [Burst, Lunge, Strike];

    public string sprite = "";
    public string at = AtTarget;
    public string motion = Burst;

    /// <summary>Seconds of a timed show; 0 for the effects manager's default.</summary>
    public float duration;
}
