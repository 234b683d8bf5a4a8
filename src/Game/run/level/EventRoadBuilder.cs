using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Run;

/// <summary>
/// The event road on the turning world: the drum's rotator, the spawn point beyond the horizon on the
/// lane where opponents stand, and the one event object with a prop per event type.
/// </summary>
public static class EventRoadBuilder
{
    /// <summary>Degrees ahead of the hero, round the drum, where each event is placed: out of sight behind the horizon.</summary>
    public const float SpawnAngle = 30f;

    public const float DefaultDrumRadius = 20f;

    private static readonly SublevelEventType[] FigureTypes =
        [SublevelEventType.Enemy, SublevelEventType.Boss, SublevelEventType.PVP, SublevelEventType.HelpOrKill, SublevelEventType.Trader];

    private static readonly SublevelEventType[] SignTypes =
        [SublevelEventType.Chest, SublevelEventType.Crossroad, SublevelEventType.AbilityOrHeal, SublevelEventType.RunOrFight, SublevelEventType.Interior];

    /// <summary>
    /// Links <paramref name="spawner"/> to the drum (a bare one made here when none is given, with its top at
    /// the world origin where the hero stands) and builds its spawn point and event object.
    /// </summary>
    public static void Build(SubEventSpawnController spawner, BattleController? battle, Transform? drum, float drumRadius)
    {
        if (drum is null)
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(BattleSceneBuilder.OpponentPosition.X / 2f, -drumRadius, 0f);
            ground.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            drum = ground.Transform;
        }
        var rotator = drum.GameObject.GetComponent<CylinderRotator>() ?? drum.GameObject.AddComponent<CylinderRotator>();

        var point = new GameObject("EventSpawnPoint");
        float a = SpawnAngle * MathF.PI / 180f;
        var centre = drum.Position;
        point.Transform.Position = new Vector3(BattleSceneBuilder.OpponentPosition.X, centre.Y + drumRadius * MathF.Cos(a), centre.Z + drumRadius * MathF.Sin(a));
        // Standing on the drum: its up is the drum's outward radius there.
        point.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);

        spawner.cylinderTransform = drum;
        spawner.cylinderRotator = rotator;
        spawner.spawnPoint = point.Transform;
        spawner.interactionObject = EventObject(battle);
    }

    private static InteractionObject EventObject(BattleController? battle)
    {
        var go = new GameObject("InteractionObject");
        var obj = go.AddComponent<InteractionObject>();
        obj.battle = battle;
        var props = new List<InteractionObjectType>();
        foreach (var type in FigureTypes)
        {
            // The battle's opponent object rides here.
            var prop = new GameObject(type.ToString());
            prop.Transform.SetParent(go.Transform, false);
            props.Add(new InteractionObjectType(type, prop));
        }
        foreach (var type in SignTypes) props.Add(new InteractionObjectType(type, Sign(go.Transform, type)));
        obj.interactionObjects = props.ToArray();
        foreach (var entry in props) entry.interactionObject!.SetActive(false);
        var target = new GameObject("Target");
        target.Transform.SetParent(go.Transform, false);
        target.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        obj.target = target.Transform;
        go.SetActive(false);
        return obj;
    }

    /// <summary>A post by the road with the event's mark on it.</summary>
    private static GameObject Sign(Transform parent, SublevelEventType type)
    {
        var prop = new GameObject(type.ToString());
        prop.Transform.SetParent(parent, false);
        var post = Sprite(prop.Transform, "Post", "Event/Post", 0);
        post.Transform.LocalScale = Vector3.One;
        var mark = Sprite(prop.Transform, "Mark", "Event/" + type, 1);
        mark.Transform.LocalPosition = new Vector3(0f, 1.35f, 0f);
        mark.Transform.LocalScale = new Vector3(0.75f);
        var fader = prop.AddComponent<SpriteFader>();
        fader.deactivateAfterFade = false;
        // Its lists and its fade made now: the prop first wakes and fades while the road runs.
        fader.ReserveForSprites();
        return prop;
    }

    private static SpriteRenderer Sprite(Transform parent, string name, string sprite, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.SetSprite(sprite);
        r.SortingOrder = order;
        r.ReceivesFog = true;
        return r;
    }
}
