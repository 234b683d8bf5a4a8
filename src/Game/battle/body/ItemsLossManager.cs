using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Physics;

namespace Brakmoor.Battle;

/// <summary>
/// Clothing knocked off one character: a card hit on a body part, or a part broken, may launch the
/// piece worn there, spinning up and away. Each link from a part to a clothing slot has its own
/// chance. Every piece is put back exactly where it was when the character is set up for a fight.
/// </summary>
public sealed class ItemsLossManager : Component
{
    /// <summary>A body part whose hit or break may knock off the piece of one clothing slot.</summary>
    public sealed class BodyPartClothingLink
    {
        public BodyPartType bodyPart = BodyPartType.LeftLeg;
        public EquipmentSlot clothingSlot = EquipmentSlot.Weapon;

        /// <summary>The bone to launch; when set, the slot is not consulted.</summary>
        public Rigidbody2D? clothingRigidbody;

        /// <summary>A still copy of a hand item, hidden while the piece is off.</summary>
        public GameObject? duplicatedItemInHand;

        /// <summary>Percent, 0 to 100.</summary>
        public float dropChance = 30f;
    }

    /// <summary>A launched bone and the place it is put back to.</summary>
    public readonly record struct ClothingEntry(Rigidbody2D rb, Transform rbTransform, Transform? originalParent,
        Vector3 localPosition, Quaternion localRotation, Vector3 localScale, GameObject? duplicatedItemInHand);

    public List<BodyPartClothingLink> links = new();
    public float minLaunchForce = 2f, maxLaunchForce = 5f;
    public float minTorque = -200f, maxTorque = 200f;
    public BodyDamageManager? bodyDamageManager;
    public ClothingManager? clothingManager;

    /// <summary>The battle whose card hits land on this character; the scene's battle when not linked.</summary>
    public BattleController? battle;

    private readonly List<ClothingEntry> entryList = new();
    private readonly Dictionary<Rigidbody2D, ClothingEntry> entryById = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Rigidbody2D> knockedOffIds = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Rigidbody2D> buildProcessedIds = new(ReferenceEqualityComparer.Instance);
    private BodyDamageManager? listened;
    private Action<FallingPiece>? backUnderParent;
    // Made once (a copy makes its own), so that listening again at each showing allocates nothing.
    private Action<BodyPartType>? onPlayerConfirmedHit;
    private Action<BodyDamageManager.BodyPart>? onBodyPartDestroyed;

    public IReadOnlyList<ClothingEntry> Entries => entryList;

    public bool IsKnockedOff(Rigidbody2D body) => knockedOffIds.Contains(body);

    // Made with the skin, which first wakes in play at its first showing (a copy makes its own then).
    public ItemsLossManager()
    {
        backUnderParent = BackUnderParent;
        onPlayerConfirmedHit = OnPlayerConfirmedHit;
        onBodyPartDestroyed = OnBodyPartDestroyed;
        ReserveUndos(onDestroy: 0, onDisable: 2);
    }

    protected override void Awake()
    {
        backUnderParent ??= BackUnderParent;
        if (clothingManager == null) clothingManager = GetComponent<ClothingManager>();
        if (clothingManager == null) Log.Warning($"[ItemsLossManager] No ClothingManager on {Name}; no clothing can be knocked off.");
        if (bodyDamageManager == null) Log.Warning($"[ItemsLossManager] No BodyDamageManager linked on {Name}; broken parts knock nothing off.");
    }

    protected override void OnEnable()
    {
        ResetClothing();
        BuildEntries();
        BattleController.OnPlayerConfirmedHit += onPlayerConfirmedHit ??= OnPlayerConfirmedHit;
        UndoOnDisable(onPlayerConfirmedHit, static h => BattleController.OnPlayerConfirmedHit -= h);
        listened = bodyDamageManager;
        if (listened != null)
        {
            listened.OnBodyPartDestroyed += onBodyPartDestroyed ??= OnBodyPartDestroyed;
            UndoOnDisable(listened, onBodyPartDestroyed, static (s, h) => s.OnBodyPartDestroyed -= h);
        }
    }

    /// <summary>
    /// Sizes the kept tables for the links and gives each linked bone its falling piece while the scene is
    /// built, so the character's first showing in a run lists its pieces without allocating.
    /// </summary>
    public void PrepareEntries()
    {
        entryList.EnsureCapacity(links.Count);
        entryById.EnsureCapacity(links.Count);
        buildProcessedIds.EnsureCapacity(links.Count);
        knockedOffIds.EnsureCapacity(links.Count);
        if (clothingManager == null) return;
        foreach (var link in links)
            if (link.clothingRigidbody != null) FallingPiece.On(link.clothingRigidbody);
    }

    /// <summary>Entries rebuilt from the poses now; nothing counts as knocked off. Call only with every piece on.</summary>
    public void InitializeForBattle()
    {
        BuildEntries();
        knockedOffIds.Clear();
    }

    private void BuildEntries()
    {
        entryList.Clear();
        entryById.Clear();
        if (clothingManager == null) return;
        buildProcessedIds.Clear();
        foreach (var link in links)
        {
            var body = FindBone(link);
            if (body == null || !buildProcessedIds.Add(body)) continue;
            var t = body.Transform;
            var entry = new ClothingEntry(body, t, t.Parent, t.LocalPosition, t.LocalRotation, t.LocalScale, link.duplicatedItemInHand);
            entryList.Add(entry);
            entryById[body] = entry;
            body.IsKinematic = true;
            body.Stop();
            FallingPiece.On(body).putAway = backUnderParent;
        }
    }

    /// <summary>The link's own bone, else the body fewest steps above any renderer of its slot (the earliest renderer on a tie).</summary>
    private Rigidbody2D? FindBone(BodyPartClothingLink link)
    {
        if (link.clothingRigidbody != null) return link.clothingRigidbody;
        var slot = clothingManager == null ? null : clothingManager.GetClothingSlotForEquipmentSlot(link.clothingSlot);
        if (slot?.renderers is null) return null;
        Rigidbody2D? best = null;
        int bestSteps = int.MaxValue;
        foreach (var r in slot.renderers)
        {
            if (r == null) continue;
            int steps = 0;
            for (var t = r.Transform; t != null && steps < bestSteps; t = t.Parent, steps++)
            {
                var body = t.GetComponent<Rigidbody2D>();
                if (body == null) continue;
                best = body;
                bestSteps = steps;
                break;
            }
        }
        return best;
    }

    // The card event names no target: only the opponent now fighting loses its clothing, never a stale one or the hero.
    private void OnPlayerConfirmedHit(BodyPartType part)
    {
        var fight = battle != null ? battle : BattleController.instance;
        var struck = fight == null ? null : fight.GetCurrentEnemy();
        if (struck == null || !Transform.IsChildOf(struck.Transform)) return;
        RollKnockOff(part);
    }

    private void OnBodyPartDestroyed(BodyDamageManager.BodyPart part) => RollKnockOff(BodyPartNames.ToCardPart(part));

    private void RollKnockOff(BodyPartType part)
    {
        foreach (var link in links)
        {
            if (link.bodyPart != part) continue;
            var body = FindBone(link);
            if (body == null || knockedOffIds.Contains(body)) continue;
            if (GameRandom.Range(0f, 100f) < link.dropChance) KnockOff(body);
        }
    }

    private void KnockOff(Rigidbody2D body)
    {
        if (!entryById.TryGetValue(body, out var entry)) return;
        knockedOffIds.Add(body);
        entry.rbTransform.SetParent(null, true);
        body.IsKinematic = false;
        if (entry.duplicatedItemInHand != null) entry.duplicatedItemInHand.SetActive(false);
        float x = GameRandom.LooksRange(-1f, 1f);
        float y = GameRandom.LooksRange(0.5f, 1f);
        var direction = Vector2.Normalize(new Vector2(x, y));
        body.AddForce(direction * GameRandom.LooksRange(minLaunchForce, maxLaunchForce), ForceMode2D.Impulse);
        body.AddTorque(GameRandom.LooksRange(minTorque, maxTorque), ForceMode2D.Force);
        FallingPiece.On(body).Fall();
    }

    // A piece that has fallen away waits, hidden, under its old parent rather than loose at the scene's root;
    // one whose character is gone goes with it.
    private void BackUnderParent(FallingPiece piece)
    {
        if (piece.body == null || !entryById.TryGetValue(piece.body, out var entry)) return;
        if (entry.originalParent == null)
        {
            Destroy(piece.GameObject);
            return;
        }
        PutBack(entry);
    }

    private static void PutBack(ClothingEntry entry)
    {
        entry.rbTransform.SetParent(entry.originalParent, false);
        entry.rbTransform.LocalPosition = entry.localPosition;
        entry.rbTransform.LocalRotation = entry.localRotation;
        entry.rbTransform.LocalScale = entry.localScale;
    }

    /// <summary>Every piece back on its bone's old parent, at its old pose, still.</summary>
    public void ResetClothing()
    {
        foreach (var entry in entryList)
        {
            var body = entry.rb;
            if (body == null) continue;
            body.IsKinematic = true;
            body.Stop();
            PutBack(entry);
            body.GetComponent<FallingPiece>()?.Return();
            if (entry.duplicatedItemInHand != null) entry.duplicatedItemInHand.SetActive(true);
        }
        knockedOffIds.Clear();
    }

    /// <summary>The designers' test: knocks the link's piece off at once, without a roll.</summary>
    public void TestKnockOff(int linkIndex)
    {
        if (linkIndex < 0 || linkIndex >= links.Count) return;
        var link = links[linkIndex];
        var body = FindBone(link);
        if (body == null)
        {
            Log.Warning($"[ItemsLossManager] No bone for the {link.clothingSlot} slot on {Name}.");
            return;
        }
        if (knockedOffIds.Contains(body))
        {
            Log.Info($"[ItemsLossManager] The {link.clothingSlot} piece is already off on {Name}.");
            return;
        }
        KnockOff(body);
    }

    public static BodyPartType ConvertBodyPart(BodyDamageManager.BodyPart part) => BodyPartNames.ToCardPart(part);
}
