using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Physics;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Battle;

/// <summary>
/// The body parts of one skin, each with its own health. A part at 0 breaks: its damaged pictures
/// show, its intact ones hide, its limbs fall, and the enemy loses a share of one stat (the card
/// data's). Everything is put back when the character dies and when the skin is shown for a fight.
/// </summary>
public sealed class BodyDamageManager : Component
{
    private const string LogSource = "BodyDamageManager";

    /// <summary>The damage model's numbering of the parts; the cards number them otherwise (<see cref="BodyPartNames"/>).</summary>
    public enum BodyPart
    {
        LeftArm = 0,
        RightArm = 1,
        LeftLeg = 2,
        RightLeg = 3,
        LeftEye = 4,
        RightEye = 5,
        Head = 6,
        Chest = 7,
        Crotch = 8,
        Stomach = 9,
    }

    /// <summary>One configured part: its health, what shows and hides when it breaks, and the limbs that fall.</summary>
    /// <remarks>Copied with its skin: a copy's parts break, and keep their poses, on the copy's own pictures and limbs.</remarks>
    [Serializable]
    public sealed class BodyPartDamage
    {
        public BodyPart bodyPart = BodyPart.LeftArm;
        public float maxHealth = 100f;
        public float currentHealth;
        public GameObject?[] objectsToActivate = [];
        public GameObject?[] objectsToDeactivate = [];
        public SpriteRenderer?[] renderersToEnable = [];
        public SpriteRenderer?[] renderersToDisable = [];
        public Rigidbody2D?[] rigidbodies = [];
        public bool isDestroyed;

        private Vector3[] originalPositions = [];
        private Quaternion[] originalRotations = [];
        private Vector3[] originalScales = [];

        public float CurrentHealth => currentHealth;
        public float MaxHealth => maxHealth;
        public bool IsDestroyed => isDestroyed;

        public void Initialize()
        {
            currentHealth = maxHealth;
            isDestroyed = false;
            int n = rigidbodies.Length;
            PrepareRoom();
            for (int i = 0; i < n; i++)
            {
                var body = rigidbodies[i];
                if (body == null) continue;
                originalPositions[i] = body.Transform.LocalPosition;
                originalRotations[i] = body.Transform.LocalRotation;
                originalScales[i] = body.Transform.LocalScale;
                body.IsKinematic = true;
            }
        }

        /// <summary>Room for the limbs' first poses, kept while their number stays; the poses are taken by <see cref="Initialize"/>.</summary>
        public void PrepareRoom()
        {
            int n = rigidbodies.Length;
            if (originalPositions.Length != n) originalPositions = new Vector3[n];
            if (originalRotations.Length != n) originalRotations = new Quaternion[n];
            if (originalScales.Length != n) originalScales = new Vector3[n];
        }

        /// <summary>Health 0; the damaged pictures show, and unless <paramref name="skipVisuals"/> the intact ones hide and the limbs fall.</summary>
        public void Destroy(bool skipVisuals)
        {
            if (isDestroyed) return;
            currentHealth = 0f;
            isDestroyed = true;
            SetActive(objectsToActivate, true);
            // The killing blow leaves the limbs in place for the death animation.
            if (skipVisuals) return;
            SetActive(objectsToDeactivate, false);
            SetEnabled(renderersToEnable, true);
            SetEnabled(renderersToDisable, false);
            foreach (var body in rigidbodies)
            {
                if (body == null) continue;
                body.IsKinematic = false;
                FallingPiece.On(body).Fall();
            }
        }

        /// <summary>Full health, limbs back at their first pose and still, every picture as it was.</summary>
        public void Restore()
        {
            isDestroyed = false;
            currentHealth = maxHealth;
            bool posesMatch = originalPositions.Length == rigidbodies.Length;
            for (int i = 0; i < rigidbodies.Length; i++)
            {
                var body = rigidbodies[i];
                if (body == null) continue;
                body.GetComponent<FallingPiece>()?.Return();
                if (posesMatch)
                {
                    body.Transform.LocalPosition = originalPositions[i];
                    body.Transform.LocalRotation = originalRotations[i];
                    body.Transform.LocalScale = originalScales[i];
                    body.Stop();
                }
                body.IsKinematic = true;
            }
            SetActive(objectsToActivate, false);
            SetActive(objectsToDeactivate, true);
            SetEnabled(renderersToEnable, false);
            SetEnabled(renderersToDisable, true);
        }

        private static void SetActive(GameObject?[] objects, bool active)
        {
            foreach (var go in objects) if (go != null) go.SetActive(active);
        }

        private static void SetEnabled(SpriteRenderer?[] renderers, bool enabled)
        {
            foreach (var r in renderers) if (r != null) r.Enabled = enabled;
        }
    }

    public BodyPartDamage?[] bodyParts = [];
    public bool applyStatModifiersOnDestruction = true;
    public IStatsHolder? statsHolder;
    public DamagedCharBodyParts? damagedCharBodyParts;
    public bool isDirty;

    private Dictionary<BodyPart, BodyPartDamage>? bodyPartLookup;
    private BodyPartDamage?[]? lookupSource;

    // Kept as lists that subscribing and unsubscribing reuse: the clothing loss listens again at each showing.
    private readonly EventList<BodyPart, float> bodyPartDamaged = new();
    private readonly EventList<BodyPart> bodyPartDestroyed = new();
    private readonly EventList allBodyPartsRestored = new();

    public event Action<BodyPart, float>? OnBodyPartDamaged { add => bodyPartDamaged.Add(value); remove => bodyPartDamaged.Remove(value); }
    public event Action<BodyPart>? OnBodyPartDestroyed { add => bodyPartDestroyed.Add(value); remove => bodyPartDestroyed.Remove(value); }
    public event Action? OnAllBodyPartsRestored { add => allBodyPartsRestored.Add(value); remove => allBodyPartsRestored.Remove(value); }

    protected override void Awake()
    {
        statsHolder ??= GetComponentInParent<IStatsHolder>(true);
        if (damagedCharBodyParts == null) damagedCharBodyParts = FindObjectOfType<DamagedCharBodyParts>(true);
        Parts();
    }

    protected override void OnEnable()
    {
        if (!isDirty) return;
        RestoreAllBodyParts();
        isDirty = false;
    }

    /// <summary>The lookup of the configured parts; a configuration set after creation is checked and initialised here, once.</summary>
    private Dictionary<BodyPart, BodyPartDamage> Parts()
    {
        if (bodyPartLookup is not null && ReferenceEquals(lookupSource, bodyParts)) return bodyPartLookup;
        lookupSource = bodyParts;
        var lookup = Lookup();
        lookup.Clear();
        foreach (var record in bodyParts ?? [])
            if (record is not null) lookup.TryAdd(record.bodyPart, record);
        Validate();
        foreach (var record in bodyParts ?? []) record?.Initialize();
        return lookup;
    }

    // The comparer named here is made now, not at the first lookup, which is a fight's first blow.
    private Dictionary<BodyPart, BodyPartDamage> Lookup()
    {
        int n = bodyParts?.Length ?? 0;
        if (bodyPartLookup is null) return bodyPartLookup = new Dictionary<BodyPart, BodyPartDamage>(n, EqualityComparer<BodyPart>.Default);
        bodyPartLookup.EnsureCapacity(n);
        return bodyPartLookup;
    }

    /// <summary>
    /// Makes the parts' lookup and their poses' room while the scene is built: a skin first wakes in play, at
    /// its first showing, and then only fills them. The poses are still taken then.
    /// </summary>
    public void PrepareParts()
    {
        Lookup();
        foreach (var record in bodyParts ?? []) record?.PrepareRoom();
    }

    private BodyPartDamage? Find(BodyPart part) => Parts().TryGetValue(part, out var record) ? record : null;

    private void Validate()
    {
        if (bodyParts is null || bodyParts.Length == 0)
        {
            Log.Warning("No body parts configured in BodyDamageManager on " + Name);
            return;
        }
        for (int i = 0; i < bodyParts.Length; i++)
            for (int j = i + 1; j < bodyParts.Length; j++)
                if (bodyParts[i] is { } a && bodyParts[j] is { } b && a.bodyPart == b.bodyPart)
                    Log.Warning($"Duplicate body part {a.bodyPart} found in BodyDamageManager on {Name}");
    }

    private BodyPartDamage? FindOrWarn(BodyPart part)
    {
        var record = Find(part);
        if (record is null) Log.Warning($"Body part {part} not configured in BodyDamageManager on {Name}");
        return record;
    }

    public void DamageBodyPart(BodyPart part, float damage, bool skipVisuals)
    {
        var record = FindOrWarn(part);
        if (record is null || record.isDestroyed) return;
        float before = record.currentHealth;
        record.currentHealth = MathF.Max(0f, before - damage);
        if (record.currentHealth <= 0f) record.Destroy(skipVisuals);
        isDirty = true;
        bodyPartDamaged.Raise(part, damage, LogSource);
        if (record.isDestroyed && before > 0f) Broke(part);
    }

    /// <summary>A card's part takes the blow on the part of the same name.</summary>
    public void DamageBodyPart(BodyPartType part, float damage, bool skipVisuals) => DamageBodyPart(BodyPartNames.ToDamagePart(part), damage, skipVisuals);

    public void SetBodyPartHealth(BodyPart part, float health)
    {
        var record = FindOrWarn(part);
        if (record is null) return;
        float before = record.currentHealth;
        float next = Mathf.Clamp(health, 0f, record.maxHealth);
        if (next <= 0f && !record.isDestroyed) record.Destroy(false);
        else if (next > 0f && record.isDestroyed) record.Restore();
        else record.currentHealth = next;
        if (record.currentHealth != before) isDirty = true;
        if (record.isDestroyed && before > 0f) Broke(part);
    }

    public void RestoreBodyPart(BodyPart part) => Find(part)?.Restore();

    public void RestoreAllBodyParts()
    {
        Parts();
        foreach (var record in bodyParts ?? []) record?.Restore();
        allBodyPartsRestored.Raise(LogSource);
    }

    /// <summary>Every part whole again; the skin is as new for the next fight.</summary>
    public void ResetAllDamage()
    {
        RestoreAllBodyParts();
        isDirty = false;
    }

    public void DestroyAllBodyParts()
    {
        Parts();
        foreach (var record in bodyParts ?? [])
        {
            if (record is null) continue;
            float before = record.currentHealth;
            record.Destroy(false);
            if (before > 0f) Broke(record.bodyPart);
        }
        isDirty = true;
    }

    private void Broke(BodyPart part)
    {
        bodyPartDestroyed.Raise(part, LogSource);
        ApplyStatLoss(part);
    }

    /// <summary>The broken part's stat falls by its share of the base value; mending the part does not give it back.</summary>
    private void ApplyStatLoss(BodyPart part)
    {
        if (!applyStatModifiersOnDestruction || statsHolder is null || damagedCharBodyParts == null) return;
        if (!damagedCharBodyParts.GetBodyPartStatModifier(ConvertToBodyPartType(part), out var stat, out float share)) return;
        var stats = statsHolder.GetStats();
        if (stats is null) return;
        stats.AddToBaseStat(stat, -(stats.GetBaseStat(stat) * share));
    }

    /// <summary>True for a configured, broken part; a part the skin lacks counts as whole.</summary>
    public bool IsBodyPartDestroyed(BodyPart part) => Find(part)?.isDestroyed ?? false;

    public bool IsBodyPartDestroyed(BodyPartType part) => IsBodyPartDestroyed(BodyPartNames.ToDamagePart(part));

    public bool IsBodyPartConfigured(BodyPart part) => Find(part) is not null;

    /// <summary>The part's health; −1 when the skin lacks it.</summary>
    public float GetBodyPartHealth(BodyPart part) => Find(part)?.currentHealth ?? -1f;

    public float GetBodyPartHealth(BodyPartType part) => GetBodyPartHealth(BodyPartNames.ToDamagePart(part));

    public float GetBodyPartHealthPercent(BodyPart part)
    {
        var record = Find(part);
        return record is null || record.maxHealth <= 0f ? 0f : record.currentHealth / record.maxHealth;
    }

    public int GetDestroyedBodyPartsCount()
    {
        int count = 0;
        foreach (var record in bodyParts ?? []) if (record is { isDestroyed: true }) count++;
        return count;
    }

    public bool HasBodyParts() => bodyParts is { Length: > 0 };

    public static BodyPartType ConvertToBodyPartType(BodyPart part) => BodyPartNames.ToCardPart(part);
}
