using Brakmoor.Platform.Objects;

namespace Brakmoor.Battle;

/// <summary>What the battle asks of an opponent's HP bar; the HP bar component implements it.</summary>
public interface IHPSlider
{
    GameObject GameObject { get; }

    void SetSliderType(HPSliderType type);

    /// <summary>Binds the bar to the health it follows.</summary>
    void Init(Health health);

    void SetPVPEnemyData(EnemyData data);

    void SetEnemyTypeIcon(EnemyType type);
}
