namespace Brakmoor.Core;

/// <summary>A level's prices, each a percentage (1 to 100) of the player's next stat upgrade's price, by event type.</summary>
public sealed class PriceConfig
{
    public int sellingItemPrice = 10;
    public int MoralChoicePrice = 20;
    public int TraderPrice = 20;
    public int runOrFightPrice = 15;
    public int bossPrice = 20;
    public int getRobbedPrice = 15;
}
