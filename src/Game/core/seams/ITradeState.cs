namespace Brakmoor.Core;

/// <summary>The trader's encounter, as the loot flow sees it: while a trade runs, a won fight drops nothing.</summary>
public interface ITradeState
{
    bool IsTrading { get; }
}
