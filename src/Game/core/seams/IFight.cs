using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>The fight as the gear, the loot and the save see it; the battle controller implements it.</summary>
public interface IFight
{
    /// <summary>A fight began, against the given opponent.</summary>
    event Action<GameObject?>? OnBattleStarted;

    /// <summary>A fight ended: true when the player won.</summary>
    event Action<bool>? OnBattleEnded;

    /// <summary>The kind of event the running fight belongs to.</summary>
    SublevelEventType CurrentEnemyType { get; }

    /// <summary>The hero's deaths counted by the battle; the save keeps it.</summary>
    int DeathCount { get; set; }

    /// <summary>The gear whose worn set the fight reads; the loot builder hands it over.</summary>
    EquipmentManager? Gear { set; }
}
