namespace Brakmoor.Battle;

/// <summary>
/// What a card hit asks of an opponent's body parts; the body damage component implements it and
/// turns the card's part into its own part of the same name.
/// </summary>
public interface IBodyPartDamage
{
    /// <summary>The part's current health; −1 when the rig has no such part.</summary>
    float GetBodyPartHealth(BodyPartType part);

    void DamageBodyPart(BodyPartType part, float damage, bool skipVisuals);
}
