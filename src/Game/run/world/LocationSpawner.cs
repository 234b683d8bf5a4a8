using System.Collections;
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Run;

/// <summary>
/// Places a node's larger location pieces (a hut, a mill, a gatehouse) beside the road each time an
/// event is sent towards the hero: once the world turns fast enough, one piece after another at the
/// spawn point, at heights in the location band; the scattered scenery around each piece is cleared,
/// and pieces carried far behind the camera are destroyed.
/// </summary>
public sealed class LocationSpawner : Component
{
    public const float CLEANUP_INTERVAL = 0.5f;

    public Transform? cylinderTransform;
    public Transform? playerTransform;
    public Camera? mainCamera;
    public CylinderObjectSpawner? cylinderObjectSpawner;
    public Transform? spawnPoint;
    public GameObject?[] locationPrefabs = [];
    public float delayBetweenLocations = 0.5f;
    public float minimumSpawnSpeed = 5f;
    public bool clearSurroundingObjects = true;
    public float clearanceRadius = 4f;
    public float minimumLocationDistance = 0.5f;
    public float destroyDistanceBehindPlayer = 10f;
    public float spawnProtectionTime = 5f;
    public bool useHeightBasedSorting = true;
    public float cleanupTimer;
    public int baseSortingOrder;
    public int sortingOrderRange = 100;
    public bool showDebugLogs = true;
    public bool showGizmos = true;

    /// <summary>Resolves the template names of the level's dressing sets.</summary>
    public SceneryCatalog? templates;

    public readonly List<GameObject> spawnedObjects = new();
    public readonly Dictionary<GameObject, float> spawnTimes = new(ReferenceEqualityComparer.Instance);
    public CylinderRotator? cylinderRotator;

    private Routine? batch;
    private readonly List<GameObject> clearing = new();

    protected override void Start()
    {
        cylinderTransform ??= Transform;
        cylinderRotator ??= cylinderTransform.GetComponent<CylinderRotator>();
        if (playerTransform is null) playerTransform = GameObject.Find("Player")?.Transform;
        mainCamera ??= Camera.Main;
    }

    /// <summary>The templates of the next batches, by name; the running batch stops.</summary>
    public void SetLocationPrefabs(IReadOnlyList<string>? names) => SetLocationPrefabs(templates?.Resolve(names));

    /// <summary>
    /// Makes the templates of every dressing set a level may draw, when the level is dressed, so that drawing one
    /// at an event makes nothing.
    /// </summary>
    public void PrepareLocationSets(IReadOnlyList<SublevelVisualSettings?>? sets)
    {
        if (sets is null || templates is null) return;
        // By index: the sets come as an array behind the list, whose enumerator would be made.
        for (int i = 0; i < sets.Count; i++)
            if (sets[i] is { } set) templates.Resolve(set.locationPrefabs);
    }

    public void SetLocationPrefabs(GameObject?[]? prefabs)
    {
        StopBatch();
        locationPrefabs = prefabs ?? [];
    }

    /// <summary>Starts the pieces of the node anew for the event just sent on its way.</summary>
    public void SpawnLocationBatch()
    {
        StopBatch();
        if (GameObject.ActiveInHierarchy) batch = StartRoutine(Batch());
    }

    // The batch's body, kept and started again at each event (one batch runs at a time); a copy makes its own.
    private BatchRun? batchRun;

    private IEnumerator Batch() => (batchRun is not null && batchRun.Spawner == this ? batchRun : batchRun = new BatchRun(this)).Begin();


    private void StopBatch()
    {
        if (batch is not null) StopRoutine(batch);
        batch = null;
    }

    /// <summary>
    /// As a routine: waits, a frame at a time, for the world to turn fast enough, then places the templates of the
    /// moment one after another, the delay between each.
    /// </summary>
    internal sealed class BatchRun(LocationSpawner spawner) : IEnumerator
    {
        public readonly LocationSpawner Spawner = spawner;
        private GameObject?[]? prefabs;
        private int next;
        private bool placing;

        public BatchRun Begin()
        {
            (prefabs, next, placing, Current) = (null, 0, false, null);
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            var s = Spawner;
            if (!placing)
            {
                if (s.cylinderRotator && !s.cylinderRotator!.IsSpeedAboveThreshold(s.minimumSpawnSpeed))
                {
                    Current = null;
                    return true;
                }
                placing = true;
                prefabs = s.locationPrefabs;
                if (prefabs is null || prefabs.Length == 0) return End();
                Current = Wait.Seconds(s.delayBetweenLocations);
            }
            while (next < prefabs!.Length)
            {
                var prefab = prefabs[next++];
                if (prefab == null) continue;
                s.SpawnLocation(prefab);
                return true;
            }
            return End();
        }

        private bool End()
        {
            (prefabs, Current) = (null, null);
            Spawner.batch = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Places one piece at the spawn point's place around the axis, at a height of the location band.</summary>
    public void SpawnLocation(GameObject prefab)
    {
        if (!spawnPoint)
        {
            Log.Error("[Location Spawner] Spawn Point is not assigned!");
            return;
        }
        if (!cylinderObjectSpawner)
        {
            Log.Error("[Location Spawner] CylinderObjectSpawner reference is not assigned!");
            return;
        }
        var cylinder = cylinderTransform ??= Transform;
        float height = cylinderObjectSpawner!.GetRandomHeightInLocationZone();
        // A band with no room gives no height: nothing is placed far off the drum.
        if (height == CylinderObjectSpawner.NoHeight) return;
        var local = cylinder.InverseTransformPoint(spawnPoint!.Position);
        var world = cylinder.TransformPoint(new Vector3(local.X, height, local.Z));
        foreach (var placed in spawnedObjects)
        {
            if (!placed || Vector3.Distance(placed.Transform.Position, world) >= minimumLocationDistance) continue;
            if (showDebugLogs) Log.Warning("[Location Spawner] Position too close to existing location. Skipping " + prefab.Name);
            return;
        }
        var piece = NewPiece(prefab);
        piece.SetActive(false);
        piece.Transform.Position = world;
        CylinderObjectSpawner.SetUp(piece.Transform, cylinder.TransformDirection(CylinderObjectSpawner.Normalised(new Vector3(local.X, 0f, local.Z))));
        piece.Transform.SetParent(cylinder, true);
        var facing = piece.GetComponent<CylinderObjectFacing>();
        if (facing)
        {
            facing!.PrepareForSpawn();
            facing.ApplyFacingDirection(cylinder);
        }
        var sprite = piece.GetComponent<SpriteRenderer>() ?? piece.GetComponentInChildren<SpriteRenderer>(true);
        if (sprite)
        {
            sprite!.Enabled = true;
            if (useHeightBasedSorting)
            {
                float t = CylinderObjectSpawner.HeightShare(height, cylinderObjectSpawner.GetMinHeight(), cylinderObjectSpawner.GetMaxHeight());
                sprite.SortingOrder = baseSortingOrder + Mathf.RoundToInt((1f - t) * sortingOrderRange);
            }
        }
        spawnedObjects.Add(piece);
        spawnTimes[piece] = Time.Seconds;
        piece.SetActive(true);
        if (clearSurroundingObjects) ClearAround(piece, cylinder);
    }

    // Pieces gone by, hidden and kept (plain sprites only): a later stop takes one back, set as a new copy of its
    // template would be, whichever template it showed before, instead of copying the template again.
    private readonly Stack<GameObject> sparePieces = new(SpareRoom);
    private readonly Dictionary<GameObject, GameObject> templateOf = new(SpareRoom, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, bool> plainTemplates = new(TemplateRoom, ReferenceEqualityComparer.Instance);
    private const int SpareRoom = 16, TemplateRoom = 32;

    /// <summary>
    /// Makes <paramref name="count"/> hidden plain pieces now, while the scene is built: a level's templates are made
    /// only when it is dressed, and its first stops then turn these into their copies instead of copying anew.
    /// </summary>
    public void ReservePieces(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var piece = new GameObject("Location");
            piece.SetActive(false);
            piece.AddComponent<SpriteRenderer>();
            piece.AddComponent<CylinderObjectFacing>().TakeSprites();
            sparePieces.Push(piece);
        }
    }

    private GameObject NewPiece(GameObject prefab)
    {
        if (!plainTemplates.TryGetValue(prefab, out bool plain)) plainTemplates[prefab] = plain = CylinderObjectPool.IsPlainSprite(prefab);
        if (plain)
            while (sparePieces.Count > 0)
            {
                var spare = sparePieces.Pop();
                if (!spare) continue;
                // A new copy starts at the scene's top, as its template stands.
                spare.Transform.SetParent(null, false);
                CylinderObjectPool.TurnInto(spare, prefab);
                templateOf[spare] = prefab;
                return spare;
            }
        var piece = Instantiate(prefab);
        if (plain) templateOf[piece] = prefab;
        return piece;
    }

    // Hidden at once, as a destroyed piece is no longer drawn.
    private void Remove(GameObject piece)
    {
        if (!templateOf.TryGetValue(piece, out var template) || !template)
        {
            templateOf.Remove(piece);
            Destroy(piece);
            return;
        }
        piece.SetActive(false);
        sparePieces.Push(piece);
    }

    private void ClearAround(GameObject piece, Transform cylinder)
    {
        clearing.Clear();
        var at = piece.Transform.Position;
        for (int i = 0; i < cylinder.ChildCount; i++)
        {
            var child = cylinder.GetChild(i).GameObject;
            if (spawnedObjects.Contains(child) || !cylinderObjectSpawner!.IsSpawnedByCylinder(child)) continue;
            if (Vector3.Distance(child.Transform.Position, at) <= clearanceRadius) clearing.Add(child);
        }
        foreach (var obj in clearing) cylinderObjectSpawner!.RemoveSpawnedObject(obj);
        clearing.Clear();
    }

    /// <summary>The pieces of earlier stops still between the new encounter and the camera go, as the scenery there does.</summary>
    public void ClearEncounterPlace()
    {
        if (!cylinderObjectSpawner) return;
        var cylinder = cylinderTransform ??= Transform;
        for (int i = spawnedObjects.Count - 1; i >= 0; i--)
        {
            var piece = spawnedObjects[i];
            if (!piece) continue;
            var local = cylinder.InverseTransformPoint(piece.Transform.Position);
            float angle = MathF.Atan2(local.Z, local.X) * 180f / MathF.PI;
            if (!cylinderObjectSpawner!.InEncounterClearing(angle, local.Y, CylinderObjectSpawner.HalfWidthOf(piece))) continue;
            spawnTimes.Remove(piece);
            spawnedObjects.RemoveAt(i);
            Remove(piece);
        }
    }

    public void ClearAllLocations()
    {
        foreach (var piece in spawnedObjects)
            if (piece) Remove(piece);
        spawnedObjects.Clear();
        spawnTimes.Clear();
    }

    protected override void Update()
    {
        cleanupTimer += Time.DeltaTime;
        if (cleanupTimer < CLEANUP_INTERVAL) return;
        cleanupTimer = 0f;
        CleanUp();
    }

    /// <summary>Destroys the pieces carried behind the camera and far from the hero, once they are past their protection.</summary>
    private void CleanUp()
    {
        if (!playerTransform || !mainCamera) return;
        var hero = playerTransform!.Position;
        for (int i = spawnedObjects.Count - 1; i >= 0; i--)
        {
            var piece = spawnedObjects[i];
            if (!piece)
            {
                Forget(i, piece);
                continue;
            }
            if (spawnTimes.TryGetValue(piece, out float placedAt) && Time.Seconds - placedAt < spawnProtectionTime) continue;
            var at = piece.Transform.Position;
            if (mainCamera!.ViewDepth(at) >= 0f || Vector3.Distance(at, hero) <= destroyDistanceBehindPlayer) continue;
            Remove(piece);
            Forget(i, piece);
        }
    }

    private void Forget(int index, GameObject piece)
    {
        spawnedObjects.RemoveAt(index);
        spawnTimes.Remove(piece);
    }
}
