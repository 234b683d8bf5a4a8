using Brakmoor.Core;

namespace Brakmoor.Battle;

/// <summary>The body-part card panel of boss, run-or-fight and challenge fights.</summary>
public interface IBattlePanel
{
    /// <summary>Deals two cards for this opponent and opens; the swipe answers through the callback.</summary>
    void ShowPanel(CardSelectedCallback onCardSelected, BodyDamageManager? enemyBodyDamage, SublevelEventType enemyType, EnemyTypeData? enemyTypeData);

    /// <summary>Closes without a choice.</summary>
    void HidePanel();

    bool IsShowing();
}
