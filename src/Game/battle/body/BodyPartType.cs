namespace Brakmoor.Battle;

/// <summary>The body parts as the cards number them; the damage model numbers them its own way and converts by name.</summary>
public enum BodyPartType
{
    LeftLeg = 0,
    RightLeg = 1,
    LeftArm = 2,
    RightArm = 3,
    Chest = 4,
    Stomach = 5,
    Crotch = 6,
    Head = 7,
    LeftEye = 8,
    RightEye = 9,
}
