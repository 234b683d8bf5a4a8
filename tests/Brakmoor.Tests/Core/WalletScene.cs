using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Run;

namespace Brakmoor.Tests.Core;

/// <summary>Stands in for the running level's days strip.</summary>
public sealed class DaysStripStandIn : Component, IDaysStrip
{
    public int CurrentDay => 1;
}

/// <summary>Stands in for the village: a capacity the test sets.</summary>
public sealed class VillageStandIn : Component, IVillageCapacity
{
    public int capacity = 10;

    public event Action? BuildingStatusUpdated;

    public int GetCapacity() => capacity;

    /// <summary>
    /// Stores the value before raising the event, so a handler that calls GetCapacity reads the new
    /// one. Setting the field directly notifies nobody.
    /// </summary>
    public void ChangeCapacity(int value)
    {
        capacity = value;
        BuildingStatusUpdated?.Invoke();
    }
}

/// <summary>The wallet on a headless host with the collaborators a test asks for, and every event it raised.</summary>
internal sealed class WalletScene : IDisposable
{
    public readonly HeadlessHost host = new();
    public Economic wallet = null!;
    /// <summary>
    /// This and the next two fields stay null when the constructor is told to leave that
    /// collaborator out.
    /// </summary>
    public FullStatsPanel? page;
    public ChaptersManager? chapters;
    public VillageStandIn? village;
    public readonly List<CurrencyChangedEventArgs> goldEvents = new();
    public readonly List<CurrencyChangedEventArgs> settlerEvents = new();
    public int lowCapacityEvents;

    public WalletScene(int upgradeId = 0, int baseValue = 300, int gold = 0, int settlers = 0,
        bool withPage = true, bool withStrip = true, bool withChapters = true, int? capacity = 10,
        PriceConfig? prices = null)
    {
        host.Build(() =>
        {
            if (withStrip) new GameObject("DaysStrip").AddComponent<DaysStripStandIn>();
            if (withPage)
            {
                page = new GameObject(nameof(FullStatsPanel)).AddComponent<FullStatsPanel>();
                page.upgradeId = upgradeId;
                page.baseValue = baseValue;
            }
            if (withChapters)
            {
                chapters = new GameObject(nameof(ChaptersManager)).AddComponent<ChaptersManager>();
                chapters.chapters = ServicesScene.ThreeChapters();
                // Only the first chapter's levels get a price config. A config passed in is shared
                // by them all, while without one each level gets its own new instance.
                foreach (var level in chapters.chapters.allChapters[0]!.levels) level.priceConfig = prices ?? new PriceConfig();
            }
            // A null capacity means no village at all, which is different from a village with a
            // capacity of 0.
            if (capacity is int c)
            {
                village = new GameObject("Village").AddComponent<VillageStandIn>();
                village.capacity = c;
            }
            wallet = new GameObject(nameof(Economic)).AddComponent<Economic>();
            wallet.gold = gold;
            wallet.settlers = settlers;
            // Null when the scene is built without chapters.
            wallet.chapters = chapters;
            wallet.OnGoldChanged += goldEvents.Add;
            wallet.OnSettlersChanged += settlerEvents.Add;
            wallet.OnSettlersLowCapacity += () => lowCapacityEvents++;
        });
        host.Step();
        host.Step();
        // Drops the gold and settler events of the start-up frames. The low capacity counter is
        // not reset, so it includes anything raised during them.
        goldEvents.Clear();
        settlerEvents.Clear();
    }

    public void Dispose() => host.Dispose();
}
