using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Meta;

/// <summary>
/// The challenge page's current opponent: one of the authored characters under a made-up handle, with stats
/// drawn around the challenge curve and eight gear pieces near the level of the hero's own. It lives in
/// memory only; a restart begins with no opponent.
/// </summary>
public sealed class PVP : Component, IChallengeOpponent
{
    public static PVP? instance;

    /// <summary>The worn slots first (dressed and paid as the reward), then the three shown only.</summary>
    public static readonly EquipmentSlot[] WornSlots = [EquipmentSlot.Weapon, EquipmentSlot.Helm, EquipmentSlot.Boots, EquipmentSlot.Necklace, EquipmentSlot.Medical];
    public static readonly EquipmentSlot[] ShownSlots = [EquipmentSlot.Armor, EquipmentSlot.Bracer, EquipmentSlot.Shoulder];

    private static readonly ItemFilter MeleeOnly = new() { allowedWeaponTypes = { WeaponType.Melee } };

    public int currentSelectedOpponentIndex = -1;
    public string currentSelectedOpponentName = "";
    public List<PVP_Character> pvpCharacters = new();
    public List<PvpEquipment> equipedItems = new();
    public List<PvpEquipment> allEquipmentItems = new();
    public int rewardItemsCount = 3;
    public Equipment? playerEquipment;
    public ItemsDatabase? itemsDatabase;

    /// <summary>Offsets of a piece's level from the hero's piece in the same slot, both included.</summary>
    public (int x, int y) allowedItemLevelRange = (-1, 1);

    /// <summary>Damage factor range, X the lowest and Y the highest, both included.</summary>
    public Vector2 damageMultiplierRange = new(0.8f, 1.2f);

    public Vector2 healthMultiplierRange = new(0.8f, 1.2f);

    /// <summary>The opponent's stats; null until the first search.</summary>
    public Stats? opponentStats;

    string IChallengeOpponent.OpponentName => currentSelectedOpponentName;
    Stats? IChallengeOpponent.OpponentStats => opponentStats;

    public float currentDamageMultiplier = 1f;
    public float currentHealthMultiplier = 1f;

    protected override void Awake()
    {
        if (!Singletons.Claim(ref instance, this, DuplicateInstance.DestroyComponent)) return;
    }

    protected override void Start() => playerEquipment ??= Equipment.instance;

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
    }

    private PVP_Character? CurrentCharacter =>
        currentSelectedOpponentIndex >= 0 && currentSelectedOpponentIndex < pvpCharacters.Count ? pvpCharacters[currentSelectedOpponentIndex] : null;

    /// <summary>A new opponent; the draws come in this order: character, multipliers, the eight pieces, the handle.</summary>
    public void GeneratePvpOpponent()
    {
        if (pvpCharacters.Count == 0)
        {
            Log.Error("[PVP] No challenge characters in the scene; no opponent can be found.");
            return;
        }
        currentSelectedOpponentIndex = GameRandom.Range(0, pvpCharacters.Count);
        GenerateStats();
        GeneratePieces();
        currentSelectedOpponentName = NickNameGenerator.GenerateRandomNickname();
    }

    /// <summary>New multipliers, stats and pieces for the same character and handle.</summary>
    public void GenerateItems()
    {
        GenerateStats();
        GeneratePieces();
    }

    private void GenerateStats()
    {
        currentDamageMultiplier = GameRandom.Range(damageMultiplierRange.X, damageMultiplierRange.Y);
        currentHealthMultiplier = GameRandom.Range(healthMultiplierRange.X, healthMultiplierRange.Y);
        var balance = EnemyBalanceManager.Instance;
        if (balance == null)
        {
            Log.Warning("[PVP] No enemy balance in the scene; the challenge opponent keeps its old stats.");
            return;
        }
        var scaled = balance.GetScaledPVPStats();
        var next = new Stats();
        next.Initialize();
        foreach (var stat in EnemyBalanceTable.allStatTypes)
        {
            float value = scaled.GetStat(stat);
            if (stat == StatType.Damage) value *= currentDamageMultiplier;
            else if (stat == StatType.Health) value *= currentHealthMultiplier;
            next.SetBaseStat(stat, Mathf.Round(value));
        }
        opponentStats = next;
    }

    private void GeneratePieces()
    {
        equipedItems.Clear();
        allEquipmentItems.Clear();
        foreach (var slot in WornSlots)
        {
            var piece = GeneratePiece(slot);
            equipedItems.Add(piece);
            allEquipmentItems.Add(piece);
        }
        foreach (var slot in ShownSlots) allEquipmentItems.Add(GeneratePiece(slot));
    }

    private PvpEquipment GeneratePiece(EquipmentSlot slot)
    {
        var worn = playerEquipment ? playerEquipment!.GetEquippedItem(slot) : null;
        int p = worn?.IterationNumber ?? 1;
        int min = Math.Max(1, p + allowedItemLevelRange.x);
        int max = Math.Max(min, p + allowedItemLevelRange.y);
        int iteration = GameRandom.Range(min, max + 1);
        var clothing = CurrentCharacter?.ClothingManager;
        var item = clothing != null ? clothing.GetItemForSlotByFilter(slot, slot == EquipmentSlot.Weapon ? MeleeOnly : null) : null;
        return new PvpEquipment(slot, item, iteration);
    }

    /// <summary>Dresses the chosen character in its worn pieces; the three shown-only slots keep what they wore.</summary>
    public void EquipPvpOpponent()
    {
        var clothing = CurrentCharacter?.ClothingManager;
        if (clothing == null)
        {
            Log.Warning("[PVP] No opponent chosen to dress.");
            return;
        }
        foreach (var piece in equipedItems)
            if (piece.item is not null) clothing.EquipItemInSlot(piece.Slot, piece.item);
    }

    /// <summary>The chosen opponent's record; null while none is selected.</summary>
    public EnemyData? GetCurrentOpponentData() => CurrentCharacter?.PvpData;

    public Sprite? GetOpponentIcon()
    {
        var icon = GetCurrentOpponentData()?.FaceIcon;
        return string.IsNullOrEmpty(icon) ? null : SpriteLibrary.Get(icon);
    }

    public string GetOpponentName() => currentSelectedOpponentName;

    public float GetDamageMultiplier() => currentDamageMultiplier;

    public float GetHealthMultiplier() => currentHealthMultiplier;

    public Item? GetItemForSlot(EquipmentSlot slot)
    {
        foreach (var piece in allEquipmentItems)
            if (piece.Slot == slot) return piece.item;
        return null;
    }

    public int GetIterationForSlot(EquipmentSlot slot)
    {
        foreach (var piece in allEquipmentItems)
            if (piece.Slot == slot) return piece.iteration;
        return 1;
    }

    public int GetOpponentSumStat() => opponentStats?.GetSumStats() ?? 0;

    /// <summary>The pieces' mean level; a piece without a template counts as level 0 but still divides.</summary>
    public int GetOpponentLevel()
    {
        if (allEquipmentItems.Count == 0) return 1;
        int sum = 0;
        foreach (var piece in allEquipmentItems)
            if (piece.item is not null) sum += piece.iteration;
        return Mathf.RoundToInt(sum / (float)allEquipmentItems.Count);
    }

    /// <summary>New items made from three different worn pieces (fewer when pieces have no template): the won challenge's chest.</summary>
    public List<ItemEntity> GetRewardItemsFromEquipmentItems()
    {
        var rewards = new List<ItemEntity>();
        var database = itemsDatabase ? itemsDatabase : ItemsDatabase.instance;
        if (!database) return rewards;
        int n = Math.Min(rewardItemsCount, equipedItems.Count);
        foreach (var piece in PickUnique(equipedItems, n))
        {
            if (piece.item is null) continue;
            var entity = database!.CreateItemEntity(piece.item, piece.iteration);
            if (entity is not null) rewards.Add(entity);
        }
        return rewards;
    }

    /// <summary>Count elements drawn without repeats by a Fisher–Yates shuffle of a copy; the source is left as it was.</summary>
    public static List<T> PickUnique<T>(IReadOnlyList<T> source, int count)
    {
        var copy = new List<T>(source);
        if (count >= copy.Count) return copy;
        for (int i = 0; i < copy.Count; i++)
        {
            int j = GameRandom.Range(i, copy.Count);
            (copy[i], copy[j]) = (copy[j], copy[i]);
        }
        return copy.GetRange(0, Math.Max(0, count));
    }
}
