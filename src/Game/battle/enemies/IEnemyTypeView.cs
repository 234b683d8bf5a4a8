namespace Brakmoor.Battle;

/// <summary>The battle screen's enemy-type icon and name, and its tip.</summary>
public interface IEnemyTypeView
{
    /// <summary>Shows the type's icon and name; null hides both.</summary>
    void ShowEnemyType(EnemyTypeData? typeData);

    /// <summary>Plays the tip's "Show" state with this text.</summary>
    void ShowTip(string tip);
}
