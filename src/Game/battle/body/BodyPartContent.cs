namespace Brakmoor.Battle;

/// <summary>
/// The body-part cards (one record per part and card type) and the card fight's numbers: the parts'
/// health and the share of a part's health a card hit takes. A maximum share above 1 is what lets a
/// hit break a part; at 1 a part would break only on the exact top draw.
/// </summary>
public sealed class BodyPartContent
{
    public float partHealth = 100f;
    public float minCardDamagePercent = 0.5f;
    public float maxCardDamagePercent = 1.0f;
    public float breakBonusDamageMultiplier = 0.5f;
    public List<BodyPartData> cards = new();
}
