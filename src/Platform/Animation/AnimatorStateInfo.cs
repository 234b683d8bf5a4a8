namespace Brakmoor.Platform.Animation;

/// <summary>What an animator is playing: the state, its length and how far it has played (passes, not wrapped).</summary>
public readonly record struct AnimatorStateInfo(string Name, int ShortNameHash, float NormalizedTime, float Length, bool Loop, float Speed)
{
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;
}
