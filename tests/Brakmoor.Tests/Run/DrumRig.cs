using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Run;

namespace Brakmoor.Tests.Run;

/// <summary>
/// A drum lying on its side as in the game (axis along world X, radius 5, heights -2 to 2, its top
/// at the origin), a camera behind the top looking along the road, a scenery spawner with two plain
/// templates, and a location spawner beside it.
/// </summary>
internal sealed class DrumRig : IDisposable
{
    public const float Radius = 5f;
    public readonly HeadlessHost host = new();
    public readonly Transform drum;
    public readonly CylinderObjectSpawner spawner;
    public readonly LocationSpawner locations;
    public readonly CylinderRotator turner;
    public readonly Camera camera;
    public readonly GameObject[] templates;
    public readonly Transform spawnPoint;
    public readonly Transform hero;

    public DrumRig(Action<CylinderObjectSpawner>? configure = null)
    {
        Transform? d = null, point = null, player = null;
        CylinderObjectSpawner? s = null;
        LocationSpawner? l = null;
        CylinderRotator? t = null;
        Camera? c = null;
        GameObject[]? made = null;
        host.Build(() =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0f, 1f, -1f);
            c = cam.AddComponent<Camera>();
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -Radius, 0f);
            ground.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            t = ground.AddComponent<CylinderRotator>();
            d = ground.Transform;
            made = [Template("Tree", ObjectSideFacingCenter.RightSideFacesCenter), Template("Rock", ObjectSideFacingCenter.RightSideFacesCenter)];
            s = ground.AddComponent<CylinderObjectSpawner>();
            s.spawnRadius = Radius;
            s.minHeight = -2f;
            s.maxHeight = 2f;
            s.targetCamera = c;
            configure?.Invoke(s);
            point = new GameObject("LocationSpawnPoint").Transform;
            point.Position = new Vector3(0f, -Radius + Radius * MathF.Cos(0.4f), Radius * MathF.Sin(0.4f));
            player = new GameObject("Player").Transform;
            l = ground.AddComponent<LocationSpawner>();
            l.cylinderObjectSpawner = s;
            l.spawnPoint = point;
        });
        host.Step();
        drum = d!;
        spawner = s!;
        locations = l!;
        turner = t!;
        camera = c!;
        templates = made!;
        spawnPoint = point!;
        hero = player!;
    }

    public static GameObject Template(string name, ObjectSideFacingCenter side)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<CylinderObjectFacing>().sideFacingCenter = side;
        return go;
    }

    /// <summary>An empty drum whose only ordinary template is this one, pooled with three copies; nothing placed yet.</summary>
    public void UseOnly(GameObject template)
    {
        spawner.SetSpawnPrefabs(System.Array.Empty<GameObject>());
        spawner.spawnPrefabs = [template];
        spawner.objectPool!.RegisterPrefab("Object_0", template, 3);
    }

    /// <summary>The world distance between two placed objects.</summary>
    public static float Distance(GameObject a, GameObject b) => Vector3.Distance(a.Transform.Position, b.Transform.Position);

    public void Dispose() => host.Dispose();
}
