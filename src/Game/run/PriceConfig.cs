namespace Brakmoor.Run;

/// <summary>A level's price percentages (1 to 100) of the next stat upgrade's price.</summary>
public sealed class PriceConfig
{
    public int sellingItemPrice = 10;
    public int MoralChoicePrice = 10;
    public int TraderPrice = 30;
    public int runOrFightPrice = 20;
    public int bossPrice = 50;
    public int getRobbedPrice = 10;
}
