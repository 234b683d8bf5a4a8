/*
 * Describes one controller parameter, indexed by its name's hash and reset to DefaultValue.
 */
namespace Brakmoor.Platform.Animation;

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue)
{
    public int Hash { get; } = Animator.StringToHash(Name);
}
