using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Meta;

/// <summary>A chest waiting in a slot, with its unlock instant kept as round-trip UTC text.</summary>
public sealed class ReceivedChest
{
    public ItemRarity chestRarity;
    public ItemFilter itemFilter = new();
    public int minItems;
    public int maxItems;

    /// <summary>The unlock instant ("yyyy-MM-ddTHH:mm:ss.fffffffZ"); empty for none, which is ready at once.</summary>
    public string unlockTimeUtc = string.Empty;

    // The text read last and what it held, so the countdown reads the instant each frame without parsing it again.
    private string? readText;
    private DateTime readTime;

    public ReceivedChest() { }

    /// <summary>A copy of the recipe: a new filter with the recipe's rarity entries and no weapon limits.</summary>
    public ReceivedChest(ChestConfig config)
    {
        chestRarity = config.chestRarity;
        itemFilter = new ItemFilter { rarityFilters = new List<RarityFilter>(config.itemFilter?.rarityFilters ?? new()) };
        minItems = config.minItems;
        maxItems = config.maxItems;
    }

    public void SetUnlockTime(DateTime utc) => unlockTimeUtc = IsoTime.ToRoundTrip(utc);

    /// <summary>The unlock instant; the earliest instant for none, and for text that does not read (with a warning once).</summary>
    public DateTime GetUnlockTime()
    {
        if (ReferenceEquals(readText, unlockTimeUtc)) return readTime;
        readText = unlockTimeUtc;
        readTime = DateTime.MinValue;
        if (string.IsNullOrEmpty(unlockTimeUtc)) return readTime;
        if (IsoTime.TryParseRoundTrip(unlockTimeUtc, out var utc)) readTime = utc;
        else Log.Warning($"[ChestManager] The unlock time '{unlockTimeUtc}' of a {chestRarity} chest does not read; the chest is ready.");
        return readTime;
    }

    public bool IsReady() => !ChestManager.AreRewardedAdsAvailable() || Clock.UtcNow >= GetUnlockTime();

    /// <summary>What is left of the wait, never below zero.</summary>
    public TimeSpan Remaining()
    {
        var left = GetUnlockTime() - Clock.UtcNow;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }
}
