using System.Collections;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>
/// The wallet: the player's gold and settlers, announced after every change, and the price of every
/// gold amount of the game as a share of the next stat upgrade's price.
/// </summary>
public sealed class Economic : Component
{
    private const string LogSource = "[Economic]";

    public static Economic? instance;

    public int gold;
    public int settlers;

    public event Action<CurrencyChangedEventArgs>? OnGoldChanged;
    public event Action<CurrencyChangedEventArgs>? OnSettlersChanged;
    public event Action? OnSettlersLowCapacity;

    /// <summary>The running level's days strip; only its presence is asked.</summary>
    public IDaysStrip? levelNavigationUI;
    /// <summary>The stats page, the source of the upgrade price.</summary>
    public FullStatsPanel? fullStatsPanel;
    /// <summary>Where the player stands in the chapters: the running level's prices.</summary>
    public IChapterProgress? chapters;
    /// <summary>The source of the settler capacity; without one the capacity is unlimited.</summary>
    public IVillageCapacity? villageManager;

    private bool warnedNoVillage;

    /// <summary>Runs when the object is created: registers the wallet and finds the strip and the page, hidden ones too.</summary>
    protected override void Awake()
    {
        if (!Singletons.Claim(ref instance, this, DuplicateInstance.DestroyComponent, $"{LogSource} A second wallet was created; it removes itself.")) return;
        levelNavigationUI ??= FindObjectOfType<IDaysStrip>(true);
        if (fullStatsPanel == null) fullStatsPanel = FindObjectOfType<FullStatsPanel>(true);
    }

    protected override void Start() => StartRoutine(AnnounceLoadedValues());

    protected override void OnDestroy()
    {
        Singletons.Release(ref instance, this);
    }

    // One frame after start the load has put its values in place; every listener then shows them.
    private IEnumerator AnnounceLoadedValues()
    {
        villageManager ??= FindObjectOfType<IVillageCapacity>(true);
        yield return null;
        RaiseGold(new CurrencyChangedEventArgs());
        RaiseSettlers(new CurrencyChangedEventArgs());
    }

    // ---- gold ----

    /// <summary>Puts the saved balance in place and announces it, with no coins and no sound.</summary>
    public void LoadGold(int amount)
    {
        gold = amount;
        RaiseGold(new CurrencyChangedEventArgs());
    }

    /// <summary>Puts the saved settler count in place and announces it.</summary>
    public void LoadSettlers(int amount)
    {
        settlers = amount;
        RaiseSettlers(new CurrencyChangedEventArgs());
    }

    /// <summary>Adds gold; a negative amount takes at most what is held (spending goes through <see cref="TakeGold"/>).</summary>
    public void AddGold(int amount, RectTransform? customTarget = null, bool skipParticles = false)
    {
        long sum = (long)gold + amount;
        if (sum < 0)
        {
            Log.Warning($"{LogSource} AddGold({amount}) with {gold} gold would go below zero; the balance stops at 0.");
            sum = 0;
        }
        gold = (int)Math.Min(sum, int.MaxValue);
        RaiseGold(new CurrencyChangedEventArgs { CustomTarget = customTarget, SkipParticles = skipParticles });
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.PlaySound(SoundsManager.SoundId.Coins);
    }

    /// <summary>Takes the amount only when it is held; otherwise nothing changes and nothing is raised.</summary>
    public void TakeGold(int amount)
    {
        if (gold < amount) return;
        gold -= amount;
        RaiseGold(new CurrencyChangedEventArgs());
    }

    /// <summary>Takes the amount, or all that is held when it is short.</summary>
    public void TakeGoldUnsafe(int amount)
    {
        gold = Math.Max(0, gold - amount);
        RaiseGold(new CurrencyChangedEventArgs());
    }

    public bool IsEnoughGold(int amount) => gold >= amount;

    public void AddGoldUpgradeCost(int count) => AddGold(count);

    public void AddGoldCompleteLevel() => AddGold(GetGoldValueCompleteLevel());

    public void AddGoldLostLevel() => AddGold(GetGoldValueLostLevel());

    // ---- settlers ----

    /// <summary>
    /// Adds settlers up to the village capacity. What does not fit is reported; a count already above
    /// the capacity (after a building fell) is kept, never lowered by an add.
    /// </summary>
    public void AddSettlers(int amount, RectTransform? customTarget = null)
    {
        int capacity = Capacity();
        long wanted = (long)settlers + amount;
        if (wanted <= capacity)
        {
            settlers = (int)Math.Max(0, wanted);
            RaiseSettlers(new CurrencyChangedEventArgs { CustomTarget = customTarget });
            var sounds = SoundsManager.instance;
            if (sounds) sounds!.PlaySound(SoundsManager.SoundId.ItemShow);
            return;
        }
        settlers = Math.Max(settlers, capacity);
        RaiseSettlers(new CurrencyChangedEventArgs { CustomTarget = customTarget, SkipSound = true });
        Listeners.Raise(OnSettlersLowCapacity, "Economic");
        Log.Info($"<color=red>Settlers reached capacity! Cannot add more.Missing {wanted - capacity} settlers.</color>");
    }

    public void TakeSettlers(int amount)
    {
        if (settlers < amount) return;
        settlers -= amount;
        RaiseSettlers(new CurrencyChangedEventArgs());
    }

    public void TakeSettlersUnsafe(int amount)
    {
        settlers = Math.Max(0, settlers - amount);
        RaiseSettlers(new CurrencyChangedEventArgs());
    }

    public bool IsEnoughSettlers(int amount) => settlers >= amount;

    /// <summary>At or past the capacity; never without a village.</summary>
    public bool IsCampFull() => settlers >= Capacity();

    // The village's capacity; unlimited (with one warning) when the scene has no village.
    private int Capacity()
    {
        villageManager ??= FindObjectOfType<IVillageCapacity>(true);
        if (villageManager is not null) return villageManager.GetCapacity();
        if (!warnedNoVillage)
        {
            warnedNoVillage = true;
            Log.Warning($"{LogSource} No village manager; the settler capacity is unlimited.");
        }
        return int.MaxValue;
    }

    // ---- prices ----

    /// <summary>The given percentage of the next upgrade's price, rounded half to even, at least 1.</summary>
    public int GetGoldValueFromUpgradePercent(int percent)
    {
        if (fullStatsPanel == null)
        {
            Log.Warning($"{LogSource} FullStatsPanel not found! Cannot calculate price from percent.");
            return 0;
        }
        int product = percent * fullStatsPanel.GetUpdatePrice();
        return Math.Max(1, (int)MathF.Round(product / 100f));
    }

    public int GetGoldValueUpgradeCost(int percent)
    {
        if (levelNavigationUI is null)
        {
            Log.Error($"{LogSource} LevelNavigationHorizontalUI not found! Cannot calculate sell price.");
            return 0;
        }
        return GetGoldValueFromUpgradePercent(percent);
    }

    /// <summary>The gold of an event of the current level: its price percentage of the next upgrade's price.</summary>
    public int GetGoldPrice(SublevelEventType eventType)
    {
        var progress = Seam.Live(chapters);
        if (progress is null)
        {
            Log.Warning($"{LogSource} ChaptersManager is null! Cannot get price.");
            return 0;
        }
        if (!progress.HasCurrentLevel)
        {
            Log.Warning($"{LogSource} Current level data is null! Cannot get price.");
            return 0;
        }
        var prices = progress.CurrentPrices;
        if (prices is null)
        {
            Log.Warning($"{LogSource} Price config is null! Cannot get price.");
            return 0;
        }
        int? percent = PercentOf(prices, eventType);
        return percent is null ? 0 : GetGoldValueUpgradeCost(percent.Value);
    }

    /// <summary>The price record's percentage for an event type; null for types without a price.</summary>
    public static int? PercentOf(PriceConfig prices, SublevelEventType eventType) => eventType switch
    {
        SublevelEventType.Enemy => prices.sellingItemPrice,
        SublevelEventType.HelpOrKill => prices.MoralChoicePrice,
        SublevelEventType.Trader => prices.TraderPrice,
        SublevelEventType.RunOrFight => prices.runOrFightPrice,
        SublevelEventType.Boss => prices.bossPrice,
        SublevelEventType.GetRobbed => prices.getRobbedPrice,
        _ => null,
    };

    /// <summary>A player short of the next upgrade is paid the shortfall, one who can afford it half its price; in hundreds, rounded up.</summary>
    public int GetGoldValueCompleteLevel()
    {
        if (levelNavigationUI is null || fullStatsPanel == null)
        {
            Log.Error($"{LogSource} LevelNavigationHorizontalUI or FullStatsPanel not found! Cannot calculate sell price.");
            return 0;
        }
        int price = fullStatsPanel.GetUpdatePrice();
        int baseValue = gold < price ? price - gold : price / 2;
        return (int)MathF.Ceiling(baseValue / 100f) * 100;
    }

    /// <summary>The death panel's consolation: the same as a completed level.</summary>
    public int GetGoldValueLostLevel() => GetGoldValueCompleteLevel();

    private void RaiseGold(CurrencyChangedEventArgs args) => Listeners.Raise(OnGoldChanged, args, "Economic");

    private void RaiseSettlers(CurrencyChangedEventArgs args) => Listeners.Raise(OnSettlersChanged, args, "Economic");
}
