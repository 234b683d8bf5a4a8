namespace Brakmoor.Core;

/// <summary>The authored stat table: the rows of the stats panels and the upgrade choice, in their order.</summary>
public sealed class StatTableContent
{
    public List<StatData> stats = new();
}
