using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Run;

/// <summary>
/// Idle copies of scenery templates, queued oldest first under a text tag. Idle copies are inactive
/// children of this node; a copy taken out is the caller's until it comes back. A clear that keeps its
/// copies sets them aside by template, so the next dressing of the same templates makes no new ones.
/// </summary>
public sealed class CylinderObjectPool : Component
{
    public List<Pool> pools = new();
    public Dictionary<string, Queue<GameObject>>? poolDictionary;
    public Dictionary<string, GameObject>? prefabDictionary;
    public Dictionary<string, Vector3>? prefabScaleDictionary;

    // Copies set aside by the last keeping clear, by template, handed out before any new copy is made.
    private readonly Dictionary<GameObject, Stack<GameObject>> spares = new(ReferenceEqualityComparer.Instance);
    // The dressing (count of clears) each template was last registered in.
    private readonly Dictionary<GameObject, int> lastDressing = new(ReferenceEqualityComparer.Instance);
    private int dressing;
    // The emptied queues of forgotten tags, for the tags registered next.
    private readonly Stack<Queue<GameObject>> spareQueues = new();

    protected override void Awake()
    {
        EnsureMaps();
        foreach (var pool in pools)
            if (pool.prefab != null) RegisterPrefab(pool.tag, pool.prefab, pool.initialSize);
    }

    private void EnsureMaps()
    {
        poolDictionary ??= new Dictionary<string, Queue<GameObject>>(StringComparer.Ordinal);
        prefabDictionary ??= new Dictionary<string, GameObject>(StringComparer.Ordinal);
        prefabScaleDictionary ??= new Dictionary<string, Vector3>(StringComparer.Ordinal);
    }

    /// <summary>Remembers a template under a new tag and makes its first idle copies; a known tag keeps what it has.</summary>
    public void RegisterPrefab(string tag, GameObject prefab, int initialSize)
    {
        EnsureMaps();
        if (poolDictionary!.ContainsKey(tag)) return;
        // Room for the copies that come back from play, so returning one does not grow the queue.
        int room = Math.Max(initialSize * 4, CopiesRoom);
        var queue = spareQueues.Count > 0 && spareQueues.Peek().EnsureCapacity(0) >= room ? spareQueues.Pop() : new Queue<GameObject>(room);
        poolDictionary[tag] = queue;
        prefabDictionary![tag] = prefab;
        prefabScaleDictionary![tag] = prefab.Transform.LocalScale;
        lastDressing[prefab] = dressing;
        for (int i = 0; i < initialSize; i++) queue.Enqueue(MakeCopy(prefab));
    }

    /// <summary>Makes idle copies of a known tag until it holds at least that many.</summary>
    public void Prewarm(string tag, int idleCount)
    {
        if (poolDictionary is null || !poolDictionary.TryGetValue(tag, out var queue)) return;
        while (queue.Count < idleCount) queue.Enqueue(MakeCopy(prefabDictionary![tag]));
    }

    /// <summary>The oldest idle copy of the tag (a new one when none is idle), placed and parented as asked.</summary>
    public GameObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation, Transform? parent = null, bool activateImmediately = true)
    {
        if (poolDictionary is null || !poolDictionary.TryGetValue(tag, out var queue))
        {
            Log.Warning("Pool with tag " + tag + " doesn't exist.");
            return null;
        }
        var obj = queue.Count > 0 ? queue.Dequeue() : MakeCopy(prefabDictionary![tag]);
        if (parent is not null) obj.Transform.SetParent(parent, true);
        obj.Transform.SetPositionAndRotation(position, rotation);
        if (activateImmediately) obj.SetActive(true);
        return obj;
    }

    /// <summary>Puts a copy back as it came out of the template; a copy of an unknown tag is destroyed.</summary>
    public void ReturnToPool(string tag, GameObject objectToReturn)
    {
        if (poolDictionary is null || !poolDictionary.TryGetValue(tag, out var queue))
        {
            Destroy(objectToReturn);
            return;
        }
        PutBack(objectToReturn, GetPrefabScale(tag));
        queue.Enqueue(objectToReturn);
    }

    private void PutBack(GameObject copy, Vector3 scale)
    {
        copy.SetActive(false);
        var t = copy.Transform;
        t.SetParent(Transform, false);
        t.LocalScale = scale;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The template a tag copies now; none for an unknown tag.</summary>
    public GameObject? TemplateOf(string tag) =>
        prefabDictionary is not null && prefabDictionary.TryGetValue(tag, out var template) ? template : null;

    /// <summary>
    /// A copy the dressing is done with (the clearing around a building took it): hidden and set aside as new for its
    /// template, as a keeping clear sets them, for the next copy a dressing makes. It is not idle: the recycling, which
    /// asks for idle copies, chooses as it would without it.
    /// </summary>
    public void KeepAside(GameObject copy, GameObject template)
    {
        PutBack(copy, template.Transform.LocalScale);
        SetAside(copy, template);
    }

    public Vector3 GetPrefabScale(string tag) =>
        prefabScaleDictionary is not null && prefabScaleDictionary.TryGetValue(tag, out var scale) ? scale : Vector3.One;

    /// <summary>
    /// Forgets every tag; copies taken out are left alone. Idle copies are destroyed, or, when kept, set aside
    /// like new for the templates registered next; a template registered in neither of the last two dressings
    /// loses its copies set aside.
    /// </summary>
    public void ClearPool(bool keepCopies = false)
    {
        DropSpares(all: !keepCopies);
        if (poolDictionary is not null)
            foreach (var (tag, queue) in poolDictionary)
            {
                var template = prefabDictionary![tag];
                while (queue.Count > 0)
                {
                    var copy = queue.Dequeue();
                    if (keepCopies && copy && template) SetAside(copy, template);
                    else Destroy(copy);
                }
                spareQueues.Push(queue);
            }
        poolDictionary?.Clear();
        prefabDictionary?.Clear();
        prefabScaleDictionary?.Clear();
        dressing++;
    }

    private void DropSpares(bool all)
    {
        foreach (var (template, stack) in spares)
            if (all || !lastDressing.TryGetValue(template, out int last) || dressing - last >= 2)
                while (stack.Count > 0) Destroy(stack.Pop());
    }

    // The culling switches idle copies' sprites and layers, and placing sets their order: a kept copy takes
    // its template's again, so whichever copy a level takes, it shows the same.
    private void SetAside(GameObject copy, GameObject template)
    {
        var sprite = copy.GetComponent<SpriteRenderer>();
        var original = template.GetComponent<SpriteRenderer>();
        if (sprite && original)
        {
            sprite!.Enabled = original!.Enabled;
            sprite.SortingLayerName = original.SortingLayerName;
            sprite.SortingOrder = original.SortingOrder;
        }
        // As much room as a queue: a level's idle copies and those its buildings' clearings took fit without growing.
        if (!spares.TryGetValue(template, out var stack)) spares[template] = stack = new Stack<GameObject>(CopiesRoom);
        stack.Push(copy);
    }

    // The copies of one template a queue, or the stack it is set aside in, holds without growing.
    private const int CopiesRoom = 64;

    /// <summary>
    /// Makes spare copies of a plain template until the copies this pool knows of, with <paramref name="takenOut"/>
    /// placed ones, are at least <paramref name="copies"/>: spares any plain template's draws take later, so a level
    /// that draws more of a template than the last made none.
    /// </summary>
    public void KeepPlainCopies(GameObject template, int copies, int takenOut)
    {
        if (!IsPlain(template)) return;
        int have = takenOut;
        if (poolDictionary is not null)
            foreach (var (_, queue) in poolDictionary) have += queue.Count;
        foreach (var (_, stack) in spares) have += stack.Count;
        if (have >= copies) return;
        if (!spares.TryGetValue(template, out var kept)) spares[template] = kept = new Stack<GameObject>(copies - have);
        for (; have < copies; have++)
        {
            kept.Push(NewCopy(template));
        }
    }

    /// <summary>Idle copies of a tag (0 for an unknown one).</summary>
    public int IdleCount(string tag) => poolDictionary is not null && poolDictionary.TryGetValue(tag, out var q) ? q.Count : 0;

    private GameObject MakeCopy(GameObject prefab)
    {
        if (TakeSpare(prefab) is { } own) return own;
        // A level drawing more of one template than the last held takes a spare of another of the same make.
        if (IsPlain(prefab))
            foreach (var (template, _) in spares)
                if (!ReferenceEquals(template, prefab) && IsPlain(template) && TakeSpare(template) is { } other)
                {
                    TurnInto(other, prefab);
                    return other;
                }
        return NewCopy(prefab);
    }

    // A copy's facing takes its sprites now, not at its first placing during play.
    private GameObject NewCopy(GameObject template)
    {
        var copy = Instantiate(template, Transform, false);
        copy.SetActive(false);
        var facing = copy.GetComponent<CylinderObjectFacing>();
        if (facing) facing!.TakeSprites();
        return copy;
    }

    private GameObject? TakeSpare(GameObject template)
    {
        if (spares.TryGetValue(template, out var stack))
            while (stack.Count > 0)
            {
                var spare = stack.Pop();
                if (spare) return spare;
            }
        return null;
    }

    // Which templates are a plain sprite with its facing (as the scenery catalog makes them), asked once each.
    private readonly Dictionary<GameObject, bool> plain = new(ReferenceEqualityComparer.Instance);

    private bool IsPlain(GameObject template)
    {
        if (plain.TryGetValue(template, out bool known)) return known;
        return plain[template] = IsPlainSprite(template);
    }

    /// <summary>A template of a sprite and its facing alone, as the scenery catalog makes them: a copy of one can be turned into another.</summary>
    internal static bool IsPlainSprite(GameObject template) =>
        template && template.Transform.ChildCount == 0 && template.ComponentCount == 3
        && template.GetComponent<SpriteRenderer>() is not null && template.GetComponent<CylinderObjectFacing>() is not null;

    /// <summary>Makes an idle copy of one plain template read as a new copy of another: all that differs between them.</summary>
    internal static void TurnInto(GameObject copy, GameObject template)
    {
        copy.Name = template.Name;
        copy.Tag = template.Tag;
        copy.Layer = template.Layer;
        var t = copy.Transform;
        var from = template.Transform;
        t.LocalPosition = from.LocalPosition;
        t.LocalRotation = from.LocalRotation;
        t.LocalScale = from.LocalScale;
        var sprite = copy.GetComponent<SpriteRenderer>()!;
        var original = template.GetComponent<SpriteRenderer>()!;
        sprite.Sprite = original.Sprite;
        sprite.Color = original.Color;
        sprite.FlipX = original.FlipX;
        sprite.FlipY = original.FlipY;
        sprite.FlashColor = original.FlashColor;
        sprite.FlashAmount = original.FlashAmount;
        sprite.Enabled = original.Enabled;
        sprite.SortingLayerName = original.SortingLayerName;
        sprite.SortingOrder = original.SortingOrder;
        sprite.BendsWithHorizon = original.BendsWithHorizon;
        sprite.ReceivesFog = original.ReceivesFog;
        sprite.FogOverride = original.FogOverride;
        sprite.FogOverrideColor = original.FogOverrideColor;
        var facing = copy.GetComponent<CylinderObjectFacing>()!;
        var rule = template.GetComponent<CylinderObjectFacing>()!;
        facing.sideFacingCenter = rule.sideFacingCenter;
        facing.Enabled = rule.Enabled;
    }
}
