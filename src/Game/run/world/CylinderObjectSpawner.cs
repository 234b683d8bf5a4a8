using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Run;

/// <summary>
/// Dresses the turning drum for a level: ordinary scenery scattered in the bands beside the road,
/// rare props close to it, the ground look, and copies reused through a pool. Positions are in the
/// drum's frame: an angle around its axis (local Y) and a height along it. The drum's turning is
/// not this component's: it only reads where its objects have been carried. Its draws are the scenery's own,
/// so the game's seeded draws run the same wherever the scenery stands.
/// </summary>
public sealed class CylinderObjectSpawner : Component
{
    /// <summary>The height a band without room gives: the lowest finite float.</summary>
    public const float NoHeight = float.MinValue;

    public Transform? cylinderTransform;
    public float spawnRadius = 0.5f;
    public bool showCylinderMesh = true;
    public GameObject?[] groundObjects = [];
    public GroundType startingGroundType = GroundType.Forest;
    public GameObject?[] spawnPrefabs = [];
    public int maxActiveObjects = 20;
    public bool useObjectPooling = true;
    public float minimumSpawnDistance = 0.5f;
    public float minHeight = -1f;
    public float maxHeight = 1f;
    public bool useSafeZone = true;
    public float safeZoneMinHeight = -0.3f;
    public float safeZoneMaxHeight = 0.3f;
    public bool useLocationZone = true;
    public float locationZoneThickness = 0.5f;
    public GameObject?[] rareObjectPrefabs = [];
    public float rareObjectSpawnChance = 0.1f;
    public float rareObjectZoneThickness = 0.2f;
    public int maxRareSpawnAttempts = 100;
    public bool useRandomScale = true;
    public float minScale = 0.8f;
    public float maxScale = 1.2f;
    public bool useHeightBasedSorting = true;
    public int baseSortingOrder;
    public int sortingOrderRange = 100;
    /// <summary>How far behind the camera (view depth, world units) an object goes before it is recycled.</summary>
    public float recycleDistance = 2f;
    public bool showDebugLogs = true;
    public bool showSpawnGizmos = true;
    public bool enableFrustumCulling = true;

    /// <summary>
    /// Idle copies each ordinary template keeps once a level is placed, so that the recycling, which
    /// returns one template and takes another, takes from the pool instead of making copies during play.
    /// </summary>
    public int poolReserve;

    /// <summary>
    /// Half the arc (degrees) and half the width across the road (world units, from the road's middle) kept free
    /// of scenery around the encounter riding the drum, so nothing stands between the camera and the hero or the
    /// one he meets when the road stops for them; 0 keeps nothing free.
    /// </summary>
    public float encounterClearArc;
    public float encounterClearHalfWidth;

    /// <summary>The camera whose back the recycling watches; the main camera when unset.</summary>
    public Camera? targetCamera;

    /// <summary>Resolves the template names of the level data.</summary>
    public SceneryCatalog? templates;

    public CylinderObjectPool? objectPool;
    public readonly List<SpawnedObjectData> activeObjects = new();
    public readonly List<SpawnedObjectData> activeRareObjects = new();
    public MobileFrustumCulling? frustumCulling;
    public GroundCylinderRenderer? cylinderMeshRenderer;

    private Matrix4x4 cylinderToWorld;
    private readonly Stack<SpawnedObjectData> spareRecords = new();
    private float? encounterAngle;
    private readonly HashSet<GameObject> hiddenForEncounter = new(ReferenceEqualityComparer.Instance);
    private float towardCamera = 1f;

    protected override void Start()
    {
        cylinderTransform ??= Transform;
        cylinderMeshRenderer = cylinderTransform.GetComponent<GroundCylinderRenderer>();
        if (cylinderMeshRenderer) cylinderMeshRenderer!.Enabled = showCylinderMesh;
        if (enableFrustumCulling)
            frustumCulling = cylinderTransform.GetComponent<MobileFrustumCulling>() ?? cylinderTransform.GameObject.AddComponent<MobileFrustumCulling>();
        SetGroundType(startingGroundType);
        if (useObjectPooling)
        {
            var poolNode = new GameObject("CylinderObjectPool");
            poolNode.Transform.SetParent(Transform, false);
            objectPool = poolNode.AddComponent<CylinderObjectPool>();
            RegisterTemplates(spawnPrefabs, "Object_", 10);
            RegisterTemplates(rareObjectPrefabs, "RareObject_", 5);
        }
    }

    private Transform Cylinder => cylinderTransform ??= Transform;

    private void RegisterTemplates(GameObject?[]? prefabs, string prefix, int ready)
    {
        if (prefabs is null || objectPool is null) return;
        for (int i = 0; i < prefabs.Length; i++)
            if (prefabs[i] != null) objectPool.RegisterPrefab(PoolTag(prefix, i), prefabs[i]!, ready);
    }

    private static readonly List<string> objectTags = new(), rareTags = new();

    // Tags are made once per index, so placing during play builds no text.
    private static string PoolTag(string prefix, int index)
    {
        var known = prefix == "RareObject_" ? rareTags : objectTags;
        while (known.Count <= index) known.Add(string.Format("{0}{1}", prefix, known.Count));
        return known[index];
    }

    /// <summary>The level's ordinary templates by name (see <see cref="SceneryCatalog"/>).</summary>
    public void SetSpawnPrefabs(IReadOnlyList<string>? names) => SetSpawnPrefabs(Resolve(names));

    /// <summary>Clears the whole dressing, pools the new templates with 10 copies each and scatters the ordinary objects.</summary>
    public void SetSpawnPrefabs(GameObject?[]? prefabs)
    {
        ClearAllSpawnedObjects();
        spawnPrefabs = prefabs ?? [];
        if (useObjectPooling && objectPool) RegisterTemplates(spawnPrefabs, "Object_", 10);
        if (spawnPrefabs.Length > 0) SpawnObjectsOnCylinder();
        if (useObjectPooling && objectPool && poolReserve > 0)
            for (int i = 0; i < spawnPrefabs.Length; i++)
                if (spawnPrefabs[i] != null) objectPool!.Prewarm(PoolTag("Object_", i), poolReserve);
        RefreshCulling();
    }

    public void SetRareObjectSpawnChance(float chance) => rareObjectSpawnChance = Math.Clamp(chance, 0f, 1f);

    public void SetRareObjectPrefabs(IReadOnlyList<string>? names) => SetRareObjectPrefabs(Resolve(names));

    // Without a catalog every named template is an empty entry, and placing one says so.
    private GameObject?[]? Resolve(IReadOnlyList<string>? names) =>
        templates is not null ? templates.Resolve(names) : names is null ? null : new GameObject?[names.Count];

    /// <summary>Pools the rare templates with 5 copies each and runs the rare attempts; nothing is cleared.</summary>
    public void SetRareObjectPrefabs(GameObject?[]? prefabs)
    {
        rareObjectPrefabs = prefabs ?? [];
        if (useObjectPooling && objectPool) RegisterTemplates(rareObjectPrefabs, "RareObject_", 5);
        if (rareObjectPrefabs.Length > 0) SpawnRareObjects();
        KeepCopiesForAnyDressing();
        RefreshCulling();
    }

    /// <summary>
    /// The copies a dressing of these many templates can take: every ordinary object and each template's idle
    /// ones, five idle copies of each rare template and the rare props the attempts place, but for one chance in
    /// some thousands (mean and four spreads).
    /// </summary>
    public int MostCopies(int templates, int rareTemplates) =>
        maxActiveObjects + templates * Math.Max(10, poolReserve) + rareTemplates * 5 + MostRareProps;

    private int MostRareProps
    {
        get
        {
            float rare = maxRareSpawnAttempts * rareObjectSpawnChance;
            return (int)MathF.Ceiling(rare + 4f * MathF.Sqrt(rare * (1f - rareObjectSpawnChance)));
        }
    }

    // The first dressing makes the copies any like it can take, so a later level that draws more of one template makes none.
    private void KeepCopiesForAnyDressing()
    {
        if (!useObjectPooling || !objectPool) return;
        GameObject? plain = null;
        int templates = 0, rare = 0;
        foreach (var p in spawnPrefabs)
            if (p != null)
            {
                templates++;
                plain ??= p;
            }
        foreach (var p in rareObjectPrefabs)
            if (p != null) rare++;
        if (plain is null) return;
        objectPool!.KeepPlainCopies(plain, MostCopies(templates, rare), activeObjects.Count + activeRareObjects.Count);
        // And the records and lists of that many placed objects.
        activeObjects.EnsureCapacity(maxActiveObjects);
        activeRareObjects.EnsureCapacity(MostRareProps);
        hiddenForEncounter.EnsureCapacity(maxActiveObjects + MostRareProps);
        leaving.EnsureCapacity(maxActiveObjects + MostRareProps);
        for (int placed = activeObjects.Count + activeRareObjects.Count + spareRecords.Count; placed < maxActiveObjects + MostRareProps; placed++)
            spareRecords.Push(new SpawnedObjectData());
    }

    /// <summary>Shows exactly the ground look of the type; a type past the looks hides them all.</summary>
    public void SetGroundType(GroundType groundType)
    {
        startingGroundType = groundType;
        int index = (int)groundType;
        for (int i = 0; i < groundObjects.Length; i++)
            if (groundObjects[i] != null) groundObjects[i]!.SetActive(i == index);
    }

    public GroundType GetCurrentGroundType()
    {
        for (int i = 0; i < groundObjects.Length; i++)
            if (groundObjects[i] != null && groundObjects[i]!.ActiveSelf) return (GroundType)i;
        return startingGroundType;
    }

    public float GetMinHeight() => minHeight;
    public float GetMaxHeight() => maxHeight;
    public float GetSafeZoneMinHeight() => safeZoneMinHeight;
    public float GetSafeZoneMaxHeight() => safeZoneMaxHeight;
    public float GetRareZoneThickness() => rareObjectZoneThickness;
    public float GetLocationZoneThickness() => locationZoneThickness;
    public float GetLocationZoneStart() => useSafeZone ? safeZoneMinHeight - locationZoneThickness : minHeight;
    public float GetLocationZoneEnd() => useSafeZone ? safeZoneMaxHeight + locationZoneThickness : maxHeight;
    public float GetRandomHeightInRareZonePublic() => GetRandomHeightInRareZone();
    public float GetRandomHeightInTreeZone() => GetRandomHeightOutsideSafeZone();

    /// <summary>A height in the ordinary region on either side of the lane and rare band, or <see cref="NoHeight"/>.</summary>
    public float GetRandomHeightOutsideSafeZone()
    {
        if (!useSafeZone) return GameRandom.SceneryRange(minHeight, maxHeight);
        float lower = MathF.Max(0f, safeZoneMinHeight - rareObjectZoneThickness - minHeight);
        float upperStart = safeZoneMaxHeight + rareObjectZoneThickness;
        float upper = MathF.Max(0f, maxHeight - upperStart);
        if (lower + upper <= 0f) return NoHeight;
        float r = GameRandom.SceneryRange(0f, lower + upper);
        return r < lower ? minHeight + r : upperStart + (r - lower);
    }

    /// <summary>A height in the rare band just beside the lane; the longer half always wins, equal halves share.</summary>
    public float GetRandomHeightInRareZone()
    {
        if (!useSafeZone) return GameRandom.SceneryRange(minHeight, maxHeight);
        float upperEnd = MathF.Min(safeZoneMaxHeight + rareObjectZoneThickness, maxHeight);
        float upper = MathF.Max(0f, upperEnd - safeZoneMaxHeight);
        float lowerStart = MathF.Max(safeZoneMinHeight - rareObjectZoneThickness, minHeight);
        float lower = MathF.Max(0f, safeZoneMinHeight - lowerStart);
        if (upper == 0f && lower == 0f) return safeZoneMaxHeight;
        if (upper > lower) return GameRandom.SceneryRange(safeZoneMaxHeight, upperEnd);
        if (upper > 0f && GameRandom.SceneryValue > 0.5f) return GameRandom.SceneryRange(safeZoneMaxHeight, upperEnd);
        return lower > 0f ? GameRandom.SceneryRange(lowerStart, safeZoneMinHeight) : GameRandom.SceneryRange(safeZoneMaxHeight, upperEnd);
    }

    /// <summary>A height in the location band beside the lane, cut to the drum's length.</summary>
    public float GetRandomHeightInLocationZone()
    {
        if (!useLocationZone) return GetRandomHeightOutsideSafeZone();
        if (!useSafeZone) return GameRandom.SceneryRange(minHeight, maxHeight);
        float upperStart = Clamp(safeZoneMaxHeight), upperEnd = Clamp(safeZoneMaxHeight + locationZoneThickness);
        float lowerStart = Clamp(safeZoneMinHeight - locationZoneThickness), lowerEnd = Clamp(safeZoneMinHeight);
        float upper = upperEnd - upperStart, lower = lowerEnd - lowerStart;
        if (upper + lower <= 0f) return safeZoneMaxHeight;
        float r = GameRandom.SceneryRange(0f, upper + lower);
        return r < upper ? upperStart + r : lowerStart + (r - upper);
    }

    private float Clamp(float h) => Math.Clamp(h, minHeight, maxHeight);

    /// <summary>
    /// The encounter now riding the drum stands at <paramref name="meeting"/>, the hero at <paramref name="hero"/>:
    /// scenery already in the clearing from the meeting towards the camera goes, and none is placed there (at the
    /// scatter, the rare props or the recycling) until the next encounter's.
    /// </summary>
    public void KeepClearOfEncounter(Vector3 meeting, Vector3 hero)
    {
        cylinderToWorld = Cylinder.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(cylinderToWorld, out var toLocal)) return;
        float at = AngleOf(Vector3.Transform(meeting, toLocal));
        encounterAngle = at;
        // The hero stands between the meeting and the camera: his side of the meeting is the camera's.
        towardCamera = Apart(AngleOf(Vector3.Transform(hero, toLocal)), at) < 0f ? -1f : 1f;
        ClearEncounterPlace(activeObjects);
        ClearEncounterPlace(activeRareObjects);
    }

    /// <summary>
    /// Whether a piece this wide (half its width across the road, world units) at a place of the drum stands in
    /// the clearing: from just beyond the meeting to the camera, over the road and the verges beside it.
    /// </summary>
    public bool InEncounterClearing(float angleInDegrees, float height, float halfWidth = 0f)
    {
        if (encounterAngle is not float at || encounterClearArc <= 0f) return false;
        float ahead = Apart(angleInDegrees, at) * towardCamera;
        if (ahead < -BeyondMeeting || ahead > encounterClearArc) return false;
        float middle = (safeZoneMinHeight + safeZoneMaxHeight) / 2f;
        return MathF.Abs(height - middle) - halfWidth <= encounterClearHalfWidth;
    }

    /// <summary>Half the width across the road of a placed piece's picture.</summary>
    public static float HalfWidthOf(GameObject piece)
    {
        var sprite = piece.GetComponent<SpriteRenderer>() ?? piece.GetComponentInChildren<SpriteRenderer>(true);
        return sprite?.Sprite is { } s ? s.WorldSize.X * MathF.Abs(piece.Transform.LossyScale.X) / 2f : 0f;
    }

    /// <summary>Degrees of the drum beyond the meeting that the clearing still takes: its own width.</summary>
    private const float BeyondMeeting = 3f;

    private Vector3 DrumLocal(GameObject piece) =>
        piece.Transform.Parent == Cylinder ? piece.Transform.LocalPosition : Cylinder.InverseTransformPoint(piece.Transform.Position);

    private static float AngleOf(Vector3 local) => MathF.Atan2(local.Z, local.X) * 180f / MathF.PI;

    /// <summary>The signed angle from <paramref name="from"/> to <paramref name="angle"/>, -180 to 180 degrees.</summary>
    private static float Apart(float angle, float from) => ((angle - from) % 360f + 540f) % 360f - 180f;

    // Pieces are hidden, not taken away: the scatter and the recycling draw as they would without a meeting.
    private void ClearEncounterPlace(List<SpawnedObjectData> records)
    {
        for (int i = 0; i < records.Count; i++)
        {
            var obj = records[i].spawnedObject;
            if (!obj) continue;
            bool inside = InEncounterClearing(AngleOf(DrumLocal(obj!)), DrumLocal(obj!).Y, HalfWidthOf(obj!));
            if (inside && obj!.ActiveSelf)
            {
                obj.SetActive(false);
                hiddenForEncounter.Add(obj);
            }
            else if (!inside && hiddenForEncounter.Remove(obj!)) obj!.SetActive(true);
        }
    }

    /// <summary>The drum-local point of an angle (degrees) and a height.</summary>
    public Vector3 LocalPoint(float angleInDegrees, float height)
    {
        float a = angleInDegrees * MathF.PI / 180f;
        return new Vector3(spawnRadius * MathF.Cos(a), height, spawnRadius * MathF.Sin(a));
    }

    /// <summary>False when a live placed object stands closer than <see cref="minimumSpawnDistance"/> to the place.</summary>
    public bool IsPositionValid(float angleInDegrees, float height)
    {
        cylinderToWorld = Cylinder.LocalToWorldMatrix;
        return IsFree(Vector3.Transform(LocalPoint(angleInDegrees, height), cylinderToWorld));
    }

    private bool IsFree(Vector3 world)
    {
        float min = minimumSpawnDistance * minimumSpawnDistance;
        return IsFreeOf(activeObjects, world, min) && IsFreeOf(activeRareObjects, world, min);
    }

    private bool IsFreeOf(List<SpawnedObjectData> records, Vector3 world, float minSquared)
    {
        for (int i = 0; i < records.Count; i++)
        {
            var obj = records[i].spawnedObject;
            if (!obj) continue;
            if (Vector3.DistanceSquared(WorldOf(obj!), world) < minSquared) return false;
        }
        return true;
    }

    // Placed objects are direct children of the drum, so one matrix carries them all.
    private Vector3 WorldOf(GameObject obj) =>
        obj.Transform.Parent == Cylinder ? Vector3.Transform(obj.Transform.LocalPosition, cylinderToWorld) : obj.Transform.Position;

    /// <summary>Scatters up to <see cref="maxActiveObjects"/> ordinary objects with ten draws per object.</summary>
    public void SpawnObjectsOnCylinder()
    {
        if (spawnPrefabs.Length == 0 || maxActiveObjects <= 0) return;
        cylinderToWorld = Cylinder.LocalToWorldMatrix;
        int budget = maxActiveObjects * 10, placed = 0;
        for (int draw = 0; draw < budget && placed < maxActiveObjects; draw++)
        {
            float angle = GameRandom.SceneryRange(0f, 360f);
            float height = GetRandomHeightOutsideSafeZone();
            if (height == NoHeight || !IsFree(Vector3.Transform(LocalPoint(angle, height), cylinderToWorld))) continue;
            SpawnObjectAtPosition(angle, height, false);
            placed++;
        }
    }

    /// <summary>Each attempt goes on with the rare chance and places a rare prop in a free place of the rare band.</summary>
    public void SpawnRareObjects()
    {
        if (rareObjectPrefabs.Length == 0) return;
        cylinderToWorld = Cylinder.LocalToWorldMatrix;
        for (int i = 0; i < maxRareSpawnAttempts; i++)
        {
            if (GameRandom.SceneryValue > rareObjectSpawnChance) continue;
            float angle = GameRandom.SceneryRange(0f, 360f);
            float height = GetRandomHeightInRareZone();
            if (IsFree(Vector3.Transform(LocalPoint(angle, height), cylinderToWorld))) SpawnObjectAtPosition(angle, height, true);
        }
    }

    /// <summary>Places one object of a randomly drawn template at an angle and height on the drum.</summary>
    public void SpawnObjectAtPosition(float angleInDegrees, float height, bool isRare) => Place(angleInDegrees, height, isRare, null);

    /// <param name="idleTag">During play: when the drawn template has no idle copy, this tag's template is taken instead, so no copy is made.</param>
    private void Place(float angleInDegrees, float height, bool isRare, string? idleTag)
    {
        var list = isRare ? rareObjectPrefabs : spawnPrefabs;
        if (list is null || list.Length == 0) return;
        int index = GameRandom.SceneryRange(0, list.Length);
        if (idleTag is not null && objectPool && objectPool!.IdleCount(PoolTag("Object_", index)) == 0)
            index = Math.Clamp(IndexOfTag(idleTag), 0, list.Length - 1);
        var prefab = list[index];
        if (prefab == null)
        {
            Log.Error(string.Format("CylinderObjectSpawner: Prefab at index {0} is null!", index));
            return;
        }
        string tag = PoolTag(isRare ? "RareObject_" : "Object_", index);
        var cylinder = Cylinder;
        bool pooled = useObjectPooling && objectPool;
        GameObject? obj;
        if (pooled)
        {
            try { obj = objectPool!.SpawnFromPool(tag, cylinder.Position, Quaternion.Identity, null, false); }
            catch (Exception e)
            {
                Log.Warning($"CylinderObjectSpawner: the pool failed ({e.Message}); a new copy is made.");
                obj = NewCopy(prefab!, cylinder);
            }
        }
        else obj = NewCopy(prefab!, cylinder);
        if (obj is null) return;

        var scale = pooled ? objectPool!.GetPrefabScale(tag) : prefab!.Transform.LocalScale;
        if (useRandomScale) scale *= GameRandom.SceneryRange(minScale, maxScale);
        var t = obj.Transform;
        t.LocalScale = scale;
        t.SetParent(cylinder, true);
        t.LocalPosition = LocalPoint(angleInDegrees, height);
        float a = angleInDegrees * MathF.PI / 180f;
        SetUp(t, cylinder.TransformDirection(Normalised(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * spawnRadius)));
        var facing = obj.GetComponent<CylinderObjectFacing>();
        if (facing)
        {
            facing!.PrepareForSpawn();
            facing.ApplyFacingDirection(cylinder);
        }
        var sprite = obj.GetComponent<SpriteRenderer>();
        if (useHeightBasedSorting && sprite) sprite!.SortingOrder = baseSortingOrder + Mathf.RoundToInt(HeightShare(height, minHeight, maxHeight) * sortingOrderRange);
        var record = spareRecords.Count > 0 ? spareRecords.Pop() : new SpawnedObjectData();
        record.spawnedObject = obj;
        record.angleInDegrees = angleInDegrees;
        record.height = height;
        record.poolTag = tag;
        record.isRareObject = isRare;
        (isRare ? activeRareObjects : activeObjects).Add(record);
        // A piece wide enough to reach into the encounter's clearing waits hidden until the clearing moves on.
        bool hidden = InEncounterClearing(angleInDegrees, height, HalfWidthOf(obj));
        hiddenForEncounter.Remove(obj);
        if (hidden) hiddenForEncounter.Add(obj);
        obj.SetActive(!hidden);
    }

    private static int IndexOfTag(string tag)
    {
        int index = objectTags.IndexOf(tag);
        return index >= 0 ? index : 0;
    }

    private static GameObject NewCopy(GameObject prefab, Transform at)
    {
        var copy = Instantiate(prefab);
        copy.SetActive(false);
        copy.Transform.Position = at.Position;
        copy.Transform.Rotation = Quaternion.Identity;
        return copy;
    }

    /// <summary>Where a height lies between two bounds, 0 to 1 (0 when they meet).</summary>
    public static float HeightShare(float height, float min, float max) => max == min ? 0f : Math.Clamp((height - min) / (max - min), 0f, 1f);

    internal static Vector3 Normalised(Vector3 v)
    {
        float length = v.Length();
        return length <= 1e-5f ? Vector3.Zero : v / length;
    }

    /// <summary>Turns a transform the shortest way from the world's up to the given direction, as setting its up does.</summary>
    internal static void SetUp(Transform t, Vector3 up)
    {
        if (up == Vector3.Zero) return;
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, up), -1f, 1f);
        if (dot > 0.999999f) t.Rotation = Quaternion.Identity;
        else if (dot < -0.999999f) t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        else t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, up)), MathF.Acos(dot));
    }

    public bool IsSpawnedByCylinder(GameObject? obj)
    {
        if (obj is null) return false;
        return Holds(activeObjects, obj) || Holds(activeRareObjects, obj);
    }

    private static bool Holds(List<SpawnedObjectData> records, GameObject obj)
    {
        for (int i = 0; i < records.Count; i++)
            if (ReferenceEquals(records[i].spawnedObject, obj)) return true;
        return false;
    }

    /// <summary>
    /// Drops the object's records; it goes at the end of the frame, as a destroyed one would. A pooled copy is then
    /// hidden and kept aside for the copies later dressings make, never among the idle ones the recycling takes.
    /// </summary>
    public void RemoveSpawnedObject(GameObject? obj)
    {
        if (obj is null) return;
        string? tag = RemoveLast(activeObjects, obj) ?? RemoveLast(activeRareObjects, obj);
        hiddenForEncounter.Remove(obj);
        var template = tag is not null && useObjectPooling && objectPool ? objectPool!.TemplateOf(tag) : null;
        if (template is null || !GameObject.ActiveInHierarchy)
        {
            Destroy(obj);
            return;
        }
        leaving.Add((obj, template));
        if (leavingAtEnd is not { IsDone: false }) leavingAtEnd = StartRoutine(WaitForEndOfFrame.Instance, keepLeavingAside ??= KeepLeavingAside);
    }

    // Copies taken off the drum this frame, with their templates, set aside at its end.
    private readonly List<(GameObject copy, GameObject template)> leaving = new();
    private Action? keepLeavingAside;
    private Routine? leavingAtEnd;

    // A spawner switched off mid-frame loses its routine: its copies go now.
    protected override void OnDisable()
    {
        if (leaving.Count > 0) KeepLeavingAside();
    }

    private void KeepLeavingAside()
    {
        foreach (var (copy, template) in leaving)
            if (copy && template && objectPool) objectPool!.KeepAside(copy, template);
            else Destroy(copy);
        leaving.Clear();
    }

    private string? RemoveLast(List<SpawnedObjectData> records, GameObject obj)
    {
        for (int i = records.Count - 1; i >= 0; i--)
            if (ReferenceEquals(records[i].spawnedObject, obj))
            {
                string tag = records[i].poolTag;
                Release(records, i);
                return tag;
            }
        return null;
    }

    /// <summary>
    /// Pools (then empties the pool) or destroys every placed object; both lists end empty. The pool keeps its
    /// copies aside, so dressing the same templates again (a replay, the chapter's next level) makes none.
    /// </summary>
    public void ClearAllSpawnedObjects()
    {
        bool pooled = useObjectPooling && objectPool;
        ClearRecords(activeObjects, pooled);
        ClearRecords(activeRareObjects, pooled);
        if (pooled) objectPool!.ClearPool(keepCopies: true);
    }

    private void ClearRecords(List<SpawnedObjectData> records, bool pooled)
    {
        for (int i = records.Count - 1; i >= 0; i--)
        {
            var r = records[i];
            if (r.spawnedObject)
            {
                if (pooled) objectPool!.ReturnToPool(r.poolTag, r.spawnedObject!);
                else Destroy(r.spawnedObject);
            }
            Release(records, i);
        }
    }

    private void Release(List<SpawnedObjectData> records, int index)
    {
        var r = records[index];
        records.RemoveAt(index);
        r.spawnedObject = null;
        spareRecords.Push(r);
    }

    /// <summary>
    /// Recycling: an ordinary object carried behind the camera goes back to the pool and a new one of
    /// a fresh template and height takes its angle, which stays out of sight until the drum brings it
    /// round again; records of objects destroyed by others are dropped.
    /// </summary>
    protected override void Update()
    {
        if (!useObjectPooling) return;
        var camera = targetCamera ? targetCamera : Camera.Main;
        int count = activeObjects.Count;
        bool replaced = false;
        for (int i = count - 1; i >= 0; i--)
        {
            var record = activeObjects[i];
            var obj = record.spawnedObject;
            if (!obj)
            {
                Release(activeObjects, i);
                continue;
            }
            if (camera is null || camera.ViewDepth(obj!.Transform.Position) > -recycleDistance) continue;
            float angle = record.angleInDegrees;
            string tag = record.poolTag;
            if (objectPool) objectPool!.ReturnToPool(tag, obj!);
            else Destroy(obj);
            Release(activeObjects, i);
            float height = GetRandomHeightOutsideSafeZone();
            if (height != NoHeight)
            {
                Place(angle, height, false, tag);
                replaced = true;
            }
        }
        if (replaced) RefreshCulling();
    }

    private void RefreshCulling()
    {
        if (frustumCulling) frustumCulling!.Collect();
    }
}
