using Brakmoor.Platform;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Shell;

/// <summary>
/// How many rewarded revives are left in the rolling window that opened at the first use after the
/// last reset (2 per 24 hours for the death panel). Kept in the stored settings, so a restart keeps it.
/// A count without a window start, or a start later than now (the clock set back), counts as expired:
/// the revive can never be locked out for good.
/// </summary>
public sealed class ReviveRVLimitTracker
{
    public const string SAVE_KEY_COUNT = "ReviveRV_DailyCount";
    public const string SAVE_KEY_WINDOW_START = "ReviveRV_WindowStart";
    private const string Tag = "[ReviveRVLimitTracker]";

    public readonly int maxUses;
    public readonly double windowHours;
    public int cachedCount;
    public DateTime cachedWindowStart;
    public bool hasActiveWindow;

    public ReviveRVLimitTracker(int maxUses, double windowHours)
    {
        this.maxUses = maxUses;
        this.windowHours = windowHours;
        LoadFromPrefs();
    }

    public bool CanShow()
    {
        ResetWindowIfExpired();
        return cachedCount < maxUses;
    }

    public void RecordUsage()
    {
        ResetWindowIfExpired();
        if (!hasActiveWindow)
        {
            cachedWindowStart = Clock.UtcNow;
            hasActiveWindow = true;
            StoredSettings.SetString(SAVE_KEY_WINDOW_START, IsoTime.ToRoundTrip(cachedWindowStart));
        }
        cachedCount += 1;
        StoredSettings.SetInt(SAVE_KEY_COUNT, cachedCount);
        StoredSettings.Save();
    }

    public int RemainingUses()
    {
        ResetWindowIfExpired();
        return Math.Max(0, maxUses - cachedCount);
    }

    /// <summary>
    /// How long until the running window ends and its uses come back; zero without one. Never more than
    /// the window, since a start later than now ends the window.
    /// </summary>
    public TimeSpan TimeUntilWindowEnds()
    {
        ResetWindowIfExpired();
        if (!hasActiveWindow) return TimeSpan.Zero;
        var left = cachedWindowStart.AddHours(windowHours) - Clock.UtcNow;
        return left < TimeSpan.Zero ? TimeSpan.Zero : left;
    }

    internal void LoadFromPrefs()
    {
        cachedCount = StoredSettings.GetInt(SAVE_KEY_COUNT, 0);
        string text = StoredSettings.GetString(SAVE_KEY_WINDOW_START, "");
        hasActiveWindow = false;
        if (string.IsNullOrEmpty(text)) return;
        if (IsoTime.TryParseRoundTrip(text, out var start))
        {
            cachedWindowStart = start;
            hasActiveWindow = true;
            return;
        }
        Log.Warning($"{Tag} Corrupt window start save detected. Resetting.");
        ClearSave();
    }

    internal void ResetWindowIfExpired()
    {
        if (!hasActiveWindow)
        {
            if (cachedCount == 0) return;
            Log.Warning($"{Tag} {cachedCount} revives are stored without a window start; they count as expired.");
            ClearSave();
            return;
        }
        var now = Clock.UtcNow;
        if (now < cachedWindowStart)
        {
            Log.Warning($"{Tag} The window starts after the clock's time (the clock was set back); it counts as expired.");
            ClearSave();
            return;
        }
        if ((now - cachedWindowStart).TotalHours >= windowHours) ClearSave();
    }

    internal void ClearSave()
    {
        cachedCount = 0;
        hasActiveWindow = false;
        StoredSettings.DeleteKey(SAVE_KEY_COUNT);
        StoredSettings.DeleteKey(SAVE_KEY_WINDOW_START);
    }
}
