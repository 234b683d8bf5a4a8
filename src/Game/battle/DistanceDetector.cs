using System.Collections;
using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Battle;

/// <summary>
/// On a character or prop riding the turning world: every half second it measures how far the player
/// is. An enemy or stranger walks while the player is far and stops when near; a trader greets once
/// and a prop plays its activation once, until the detector is switched on again.
/// </summary>
public sealed class DistanceDetector : Component
{
    public CharAnimator? charAnimator;

    /// <summary>The prop's activation; a prop without one never activates.</summary>
    public Action? objectAnimator;

    /// <summary>World units; at or below it the player counts as near.</summary>
    public float detectionDistance = 6f;
    public CharacterType characterType;
    public Transform? player;
    public PlayerFunctions? playerFunctions;
    public float distance;
    public bool hasTriggeredTrade;
    public bool hasTriggeredActivate;

    private readonly WaitForSeconds delay = new(0.5f);

    protected override void OnEnable()
    {
        hasTriggeredTrade = false;
        hasTriggeredActivate = false;
        StopAllRoutines();
        StartRoutine(Poll());
    }

    private IEnumerator Poll()
    {
        // The rig's animator wakes with the object and starts afresh; a greeting asked before that would be lost.
        yield return null;
        if (player == null)
        {
            playerFunctions ??= PlayerFunctions.instance;
            var found = playerFunctions != null ? playerFunctions.player : null;
            if (found != null) player = found.Transform;
        }
        while (GameObject.ActiveInHierarchy)
        {
            if (player != null) Measure();
            yield return delay;
        }
    }

    private void Measure()
    {
        distance = Vector3.Distance(Transform.Position, player!.Position);
        bool far = distance > detectionDistance;
        switch (characterType)
        {
            case CharacterType.Enemy:
            case CharacterType.NPC:
                if (charAnimator != null) charAnimator.PlayMoveManually(far);
                break;
            case CharacterType.Trader:
                if (far || hasTriggeredTrade || charAnimator == null) break;
                charAnimator.PlayTradeManually();
                hasTriggeredTrade = true;
                break;
            case CharacterType.Object:
                if (far || hasTriggeredActivate || objectAnimator is null) break;
                objectAnimator();
                hasTriggeredActivate = true;
                break;
        }
    }
}
