/*
 * Tests one parameter's value for a transition, which looks the parameter up by hash and passes
 * only when all its conditions hold.
 */
namespace Brakmoor.Platform.Animation;

public sealed record AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold)
{
    public int ParameterHash { get; } = Animator.StringToHash(Parameter);

    /// <summary>
    /// If and IfNot ignore Threshold; a mode not listed here tests for inequality.
    /// </summary>
    public bool Holds(float value) => Mode switch
    {
        AnimatorConditionMode.If => value != 0f,
        AnimatorConditionMode.IfNot => value == 0f,
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        AnimatorConditionMode.Equals => value == Threshold,
        _ => value != Threshold,
    };
}
