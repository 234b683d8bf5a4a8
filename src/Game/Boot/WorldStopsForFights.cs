using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Run;

namespace Brakmoor.Boot;

/// <summary>
/// Outside a level the world turns, except while a fight holds the hero (a developer's fight); once a
/// level's node runs, its spawner and nodes start and stop the world themselves.
/// </summary>
public sealed class WorldStopsForFights : Component
{
    public BattleController? battle;
    public CylinderRotator? rotator;
    public LevelController? level;

    protected override void Update()
    {
        if (battle == null || rotator == null) return;
        if (level != null && (level.IsNodeRunning || LevelBus.IsPVPMode)) return;
        var opponent = battle.currentEnemy;
        bool fight = battle.battleActive || (opponent != null && opponent.ActiveInHierarchy);
        if (fight && rotator.isRotating) rotator.StopRotation();
        else if (!fight && !rotator.isRotating && InMenu) rotator.StartRotation();
    }

    // Between a level's nodes and on its end panels the world keeps still.
    private bool InMenu => level == null || level.startButton == null || level.startButton.GameObject.ActiveInHierarchy;
}
