using Brakmoor.Platform;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Core;

/// <summary>
/// How many rewarded revives are left in the rolling window that opened at the first use after the
/// last reset (2 per 24 hours for the death panel). Kept in the stored settings, so a restart keeps it.
/// A count without a window start counts as expired. The window is a <see cref="WallTimer"/>: moving the
/// clock back and forth brings no revive back before its day has passed, and no wrong clock holds the
/// window longer than its day once the clock is right again.
/// </summary>
public sealed class ReviveRVLimitTracker
{
    public const string SAVE_KEY_COUNT = "ReviveRV_DailyCount";
    public const string SAVE_KEY_WINDOW_START = "ReviveRV_WindowStart";
    /// <summary>When the window's clock was read last, and the latest time it had seen (both kept once the clock steps back).</summary>
    public const string SAVE_KEY_WINDOW_READ = "ReviveRV_WindowRead";
    public const string SAVE_KEY_WINDOW_SEEN = "ReviveRV_WindowSeen";
    private const string Tag = "[ReviveRVLimitTracker]";

    public readonly int maxUses;
    public readonly double windowHours;
    public int cachedCount;
    public DateTime cachedWindowStart;
    public bool hasActiveWindow;
    private WallTimer? window;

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
            window = WallTimer.Start(WindowLength);
            hasActiveWindow = true;
            StoreWindowClock();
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

    /// <summary>How long until the running window ends and its uses come back; zero without one, never more than the window.</summary>
    public TimeSpan TimeUntilWindowEnds()
    {
        ResetWindowIfExpired();
        return hasActiveWindow && window is not null ? window.Left : TimeSpan.Zero;
    }

    private TimeSpan WindowLength => TimeSpan.FromHours(windowHours);

    /// <summary>The window as the clock read last shows it: its start where that clock puts it, the read, the latest time seen.</summary>
    private void StoreWindowClock()
    {
        if (window is null) return;
        cachedWindowStart = window.EndsAt - WindowLength;
        StoredSettings.SetString(SAVE_KEY_WINDOW_START, IsoTime.ToRoundTrip(cachedWindowStart));
        StoredSettings.SetString(SAVE_KEY_WINDOW_READ, IsoTime.ToRoundTrip(window.ReadAt));
        StoredSettings.SetString(SAVE_KEY_WINDOW_SEEN, IsoTime.ToRoundTrip(window.LatestSeen));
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
            // A window stored before its clock was kept was read last at its start.
            var readAt = IsoTime.TryParseRoundTrip(StoredSettings.GetString(SAVE_KEY_WINDOW_READ, ""), out var read) ? read : start;
            var seen = IsoTime.TryParseRoundTrip(StoredSettings.GetString(SAVE_KEY_WINDOW_SEEN, ""), out var latest) ? latest : readAt;
            window = WallTimer.Restore(WindowLength, WindowLength - (readAt - start), readAt, seen);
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
        window ??= WallTimer.Start(WindowLength);
        if (window.Read())
        {
            Log.Warning($"{Tag} The clock was {(window.SetBack ? "set back" : "moved on faster than time passed")}; the window keeps the {window.Left.TotalHours:0.##} h it had left.");
            StoreWindowClock();
            StoredSettings.Save();
        }
        if (window.IsDone) ClearSave();
    }

    internal void ClearSave()
    {
        cachedCount = 0;
        hasActiveWindow = false;
        window = null;
        StoredSettings.DeleteKey(SAVE_KEY_COUNT);
        StoredSettings.DeleteKey(SAVE_KEY_WINDOW_START);
        StoredSettings.DeleteKey(SAVE_KEY_WINDOW_READ);
        StoredSettings.DeleteKey(SAVE_KEY_WINDOW_SEEN);
    }
}
