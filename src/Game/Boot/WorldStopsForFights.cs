using Brakmoor.Battle;
using Brakmoor.Run;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Boot;

/// <summary>The ground stands still while an opponent stands before the hero, and turns on once he is gone.</summary>
public sealed class WorldStopsForFights : Component
{
    public BattleController? battle;
    public GroundTurner? turner;

    private float speed = -1f;

    protected override void Update()
    {
        if (battle == null || turner == null) return;
        if (speed < 0f) speed = turner.Speed;
        var opponent = battle.currentEnemy;
        bool stopped = opponent != null && opponent.ActiveInHierarchy;
        turner.Speed = stopped ? 0f : speed;
    }
}
