namespace Brakmoor.Battle;

/// <summary>
/// The one converter between the cards' numbering of the body parts and the damage model's: the
/// two name the same ten parts in other orders, so a part goes to the part of the same name.
/// A number outside the ten goes to the left arm either way.
/// </summary>
public static class BodyPartNames
{
    private static readonly BodyPartType[] cardByDamage = Build<BodyDamageManager.BodyPart, BodyPartType>();
    private static readonly BodyDamageManager.BodyPart[] damageByCard = Build<BodyPartType, BodyDamageManager.BodyPart>();

    /// <summary>The card faces' names, "Left Leg" … "Right Eye", in the cards' order.</summary>
    private static readonly string[] displayNames =
        ["Left Leg", "Right Leg", "Left Arm", "Right Arm", "Chest", "Stomach", "Crotch", "Head", "Left Eye", "Right Eye"];

    public static BodyPartType ToCardPart(BodyDamageManager.BodyPart part) =>
        (uint)part < (uint)cardByDamage.Length ? cardByDamage[(int)part] : BodyPartType.LeftArm;

    public static BodyDamageManager.BodyPart ToDamagePart(BodyPartType part) =>
        (uint)part < (uint)damageByCard.Length ? damageByCard[(int)part] : BodyDamageManager.BodyPart.LeftArm;

    /// <summary>The name a card face shows; empty for a number outside the ten.</summary>
    public static string DisplayName(BodyPartType part) => (uint)part < (uint)displayNames.Length ? displayNames[(int)part] : string.Empty;

    /// <summary>Two legs, two arms or two eyes, in either order.</summary>
    public static bool ArePaired(BodyPartType a, BodyPartType b) => (a, b) switch
    {
        (BodyPartType.LeftLeg, BodyPartType.RightLeg) or (BodyPartType.RightLeg, BodyPartType.LeftLeg) => true,
        (BodyPartType.LeftArm, BodyPartType.RightArm) or (BodyPartType.RightArm, BodyPartType.LeftArm) => true,
        (BodyPartType.LeftEye, BodyPartType.RightEye) or (BodyPartType.RightEye, BodyPartType.LeftEye) => true,
        _ => false,
    };

    private static TTo[] Build<TFrom, TTo>() where TFrom : struct, Enum where TTo : struct, Enum
    {
        var from = Enum.GetValues<TFrom>();
        var map = new TTo[from.Length];
        foreach (var value in from) map[Convert.ToInt32(value)] = Enum.Parse<TTo>(value.ToString());
        return map;
    }
}
