namespace Brakmoor.Core;

/// <summary>
/// What the player facade needs of the equipment manager: the worn weapon's kind, the mean item level,
/// and the callback raised when an item receiving finishes (true equipped, false sold or refused).
/// </summary>
public interface IPlayerEquipment
{
    /// <summary>The weapon kind of the item in the weapon slot; None when the slot or its template is empty.</summary>
    WeaponType GetEquippedWeaponType();

    int GetAverageIterationOfEquippedItems();

    Action<bool>? OnFinishItemReceiving { get; set; }
}
