namespace Brakmoor.Battle;

/// <summary>The look of a floating combat text.</summary>
public enum EffectType
{
    positive = 0,
    negative = 1,
    neutral = 2,
    ability = 3,
}
