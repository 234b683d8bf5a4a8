namespace Brakmoor.Core;

/// <summary>The village's settler capacity, as the wallet and the currency HUD read it.</summary>
public interface IVillageCapacity
{
    /// <summary>Computed afresh at each call: it falls when a built building is destroyed.</summary>
    int GetCapacity();

    /// <summary>Raised after building states change (the capacity may have moved).</summary>
    event Action? BuildingStatusUpdated;
}
