using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Meta;

/// <summary>
/// A chest waiting in a slot. Its wait is a <see cref="WallTimer"/>, kept as round-trip UTC text: the
/// unlock instant as the clock read last shows it, when that was, and the latest time the wait had seen,
/// so a clock moved back and forth opens no chest early and holds none longer than its slot's wait.
/// </summary>
public sealed class ReceivedChest
{
    public ItemRarity chestRarity;
    public ItemFilter itemFilter = new();
    public int minItems;
    public int maxItems;

    /// <summary>The unlock instant ("yyyy-MM-ddTHH:mm:ss.fffffffZ"); empty for none, which is ready at once.</summary>
    public string unlockTimeUtc
    {
        get => unlock.Text;
        set
        {
            unlock.Set(value);
            unlockSets++;
        }
    }

    /// <summary>When the wait read the clock last; empty for its start (the unlock less the slot's wait).</summary>
    public string readTimeUtc { get => read.Text; set => read.Set(value); }

    /// <summary>The latest time the wait had seen on the clock; empty for <see cref="readTimeUtc"/>.</summary>
    public string latestTimeUtc { get => latest.Text; set => latest.Set(value); }

    // The three times as the wait wrote them, or as text set from outside (a save read back), which the next reading
    // of the wait parses: an unlock text set counts, and the count the wait was last made from is kept.
    private Stamp unlock, read, latest;
    private int unlockSets, unlockSetsRead = -1;

    /// <summary>
    /// A time kept as the instant the wait wrote, its round-trip text made only when asked for (a save writes the
    /// instant's characters straight), or as text set from outside.
    /// </summary>
    private struct Stamp
    {
        private string? text;
        private DateTime at;
        private bool instant;

        public string Text => instant ? text ??= IsoTime.ToRoundTrip(at) : text ?? string.Empty;

        public void Set(string? value)
        {
            text = value ?? string.Empty;
            instant = false;
        }

        public void Write(DateTime utc)
        {
            at = utc;
            text = null;
            instant = true;
        }

        /// <summary>For a save's record: the instant the wait wrote (and no text), or the text set from outside.</summary>
        public readonly (DateTime? At, string Text) ForRecord() => instant ? (at, string.Empty) : (null, text ?? string.Empty);
    }

    /// <summary>The times into a save's record, a time the wait wrote as its instant, which the record writes as the same text.</summary>
    internal void FillTimes(ReceivedChestSaveData record)
    {
        (record.unlockAt, record.unlockTimeUtc) = unlock.ForRecord();
        (record.readAt, record.readTimeUtc) = read.ForRecord();
        (record.latestAt, record.latestTimeUtc) = latest.ForRecord();
    }

    /// <summary>The slot's whole wait, the most a wrong clock can leave to wait.</summary>
    public TimeSpan waitLength;

    /// <summary>Told when the clock is found moved (set back, or on too fast behind the latest time seen), so that the wait as it stands is stored.</summary>
    public Action<ReceivedChest>? ClockMoved;

    /// <summary>Whether the clock's last move was a step back.</summary>
    public bool ClockWentBack => wait?.SetBack ?? false;

    // The wait the times hold, so the countdown reads the clock each frame without parsing.
    private WallTimer? wait;

    // The wait a kept record starts again in place; null for a chest read from a save, which restores its own.
    private WallTimer? keptWait;

    public ReceivedChest() { }

    /// <summary>A copy of the recipe: a new filter with the recipe's rarity entries and no weapon limits.</summary>
    public ReceivedChest(ChestConfig config)
    {
        chestRarity = config.chestRarity;
        itemFilter = new ItemFilter { rarityFilters = new List<RarityFilter>(config.itemFilter?.rarityFilters ?? new()) };
        minItems = config.minItems;
        maxItems = config.maxItems;
    }

    /// <summary>A blank record kept for a chest to come, with room for a recipe's rarity entries and its wait.</summary>
    public static ReceivedChest Spare(int rarityRoom) => new()
    {
        itemFilter = new ItemFilter { rarityFilters = new List<RarityFilter>(rarityRoom) },
        keptWait = WallTimer.Unstarted(),
    };

    /// <summary>
    /// This record made the chest of a recipe, as the recipe's own record would be (its filter's rarity entries, no
    /// weapon limits, no wait yet): a slot's record is used again instead of a new one.
    /// </summary>
    public void Become(ChestConfig config)
    {
        chestRarity = config.chestRarity;
        itemFilter.rarityFilters.Clear();
        if (config.itemFilter?.rarityFilters is { } rarities) itemFilter.rarityFilters.AddRange(rarities);
        itemFilter.allowedWeaponTypes.Clear();
        minItems = config.minItems;
        maxItems = config.maxItems;
        unlockTimeUtc = readTimeUtc = latestTimeUtc = string.Empty;
        waitLength = TimeSpan.Zero;
        wait = null;
    }

    /// <summary>Starts the wait from now (none: ready at once).</summary>
    public void StartWait(TimeSpan length)
    {
        waitLength = length;
        if (keptWait is { } kept) kept.StartAgain(length);
        else keptWait = WallTimer.Start(length);
        wait = keptWait;
        WriteText(wait);
    }

    /// <summary>Ends the wait now (a watched ad).</summary>
    public void Unlock()
    {
        if (Wait() is not { } timer) return;
        timer.Finish();
        WriteText(timer);
    }

    /// <summary>The wait's times, as the clock read last left it; their text is made only when asked for.</summary>
    private void WriteText(WallTimer timer)
    {
        unlock.Write(timer.EndsAt);
        read.Write(timer.ReadAt);
        latest.Write(timer.LatestSeen);
        unlockSetsRead = unlockSets;
    }

    /// <summary>The wait the text holds; none for no text, and for text that does not read (with a warning once).</summary>
    private WallTimer? Wait()
    {
        if (unlockSetsRead == unlockSets) return wait;
        unlockSetsRead = unlockSets;
        wait = null;
        if (string.IsNullOrEmpty(unlockTimeUtc)) return null;
        if (!IsoTime.TryParseRoundTrip(unlockTimeUtc, out var unlock))
        {
            Log.Warning($"[ChestManager] The unlock time '{unlockTimeUtc}' of a {chestRarity} chest does not read; the chest is ready.");
            return null;
        }
        var readAt = IsoTime.TryParseRoundTrip(readTimeUtc, out var read) ? read : unlock - waitLength;
        var seen = IsoTime.TryParseRoundTrip(latestTimeUtc, out var latest) ? latest : readAt;
        wait = WallTimer.Restore(waitLength, unlock - readAt, readAt, seen);
        return wait;
    }

    /// <summary>The wait after reading the clock now; null when there is none.</summary>
    private WallTimer? ReadWait()
    {
        var timer = Wait();
        if (timer is not null && timer.Read())
        {
            WriteText(timer);
            ClockMoved?.Invoke(this);
        }
        return timer;
    }

    public bool IsReady() => !ChestManager.AreRewardedAdsAvailable() || ReadWait() is not { IsDone: false };

    /// <summary>What is left of the wait, never below zero nor above the slot's wait.</summary>
    public TimeSpan Remaining() => ReadWait()?.Left ?? TimeSpan.Zero;
}
