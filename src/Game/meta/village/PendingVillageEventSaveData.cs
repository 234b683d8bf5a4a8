namespace Brakmoor.Meta;

/// <summary>
/// The stored village event that waits for the player: which event, how many level ends' incomes are
/// still to be paid, the gold its options were priced at, and, once an option is swiped, what was rolled,
/// so a quit before Collect neither loses the event nor rolls it again.
/// </summary>
public sealed class PendingVillageEventSaveData
{
    public string eventId = "";
    /// <summary>Level ends whose buildings' income is paid when the page is next open.</summary>
    public int incomesOwed;
    public int[] preCalculatedGold = [0, 0];
    /// <summary>−1 while the choice waits; else the swiped option, with its rolls below.</summary>
    public int optionIndex = -1;
    public int goldChange;
    public int survivorsChange;
    /// <summary>Building ids to destroy on collecting; 0 for none.</summary>
    public int buildingToDestroy;
    public int actionBuildingToDestroy;
}
