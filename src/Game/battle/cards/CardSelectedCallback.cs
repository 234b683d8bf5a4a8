namespace Brakmoor.Battle;

/// <summary>Called when the player swipes a card: its index, type, part and its two values (chance, second value).</summary>
public delegate void CardSelectedCallback(int cardIndex, CardType cardType, BodyPartType bodyPart, float primaryChance, float secondaryValue);
