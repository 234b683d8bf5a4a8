using Brakmoor.Platform.Storage;

namespace Brakmoor.Core;

/// <summary>
/// Whether a moment of the player's life happens for the first time ever, from stored flags, so
/// that first-visit events are sent once per install. Within a run only the first question of a key
/// reads the store; later ones answer no.
/// </summary>
public static class FirstTimeTracker
{
    public const string STATS_TAB_OPENED_KEY = "FirstTime_StatsTabOpened";
    public const string STATS_CHOSEN_KEY = "FirstTime_StatsChosen";
    public const string CHEST_TAB_OPENED_KEY = "FirstTime_ChestTabOpened";
    public const string CHEST_OPENED_KEY = "FirstTime_ChestOpened";
    public const string CHAPTER_VIEW_OPENED_KEY = "FirstTime_ChapterViewOpened";
    public const string LEVEL_START_PRESSED_KEY = "FirstTime_LevelStartPressed";

    private static readonly string[] Keys =
        [STATS_TAB_OPENED_KEY, STATS_CHOSEN_KEY, CHEST_TAB_OPENED_KEY, CHEST_OPENED_KEY, CHAPTER_VIEW_OPENED_KEY, LEVEL_START_PRESSED_KEY];

    // With room for every key, so that the first asks of a run (a tab's first opening) grow nothing.
    private static readonly Dictionary<string, bool> cache = new(Keys.Length, StringComparer.Ordinal);

    public static bool IsFirstTimeStatsTabOpened() => CheckAndMarkFirstTime(STATS_TAB_OPENED_KEY);
    public static bool IsFirstTimeStatsChosen() => CheckAndMarkFirstTime(STATS_CHOSEN_KEY);
    public static bool IsFirstTimeChestTabOpened() => CheckAndMarkFirstTime(CHEST_TAB_OPENED_KEY);
    public static bool IsFirstTimeChestOpened() => CheckAndMarkFirstTime(CHEST_OPENED_KEY);
    public static bool IsFirstTimeChapterViewOpened() => CheckAndMarkFirstTime(CHAPTER_VIEW_OPENED_KEY);
    public static bool IsFirstTimeLevelStartPressed() => CheckAndMarkFirstTime(LEVEL_START_PRESSED_KEY);

    public static bool CheckAndMarkFirstTime(string key)
    {
        if (cache.ContainsKey(key)) return false;
        bool first = !StoredSettings.HasKey(key);
        if (first)
        {
            StoredSettings.SetInt(key, 1);
            // Flushed at once, so that a crash does not send the first-visit event again.
            StoredSettings.Save();
        }
        cache[key] = true;
        return first;
    }

    public static void ResetAllFirstTimeTracking()
    {
        foreach (var key in Keys) StoredSettings.DeleteKey(key);
        StoredSettings.Save();
        cache.Clear();
    }

    /// <summary>Makes the run's record of asked keys now, as the game loads: a tab's first opening in play then makes nothing.</summary>
    public static void MakeRoom() => cache.EnsureCapacity(Keys.Length);

    /// <summary>Forgets which keys were asked (a new run of the game, or between tests); the stored flags stay.</summary>
    public static void ClearRunCache() => cache.Clear();
}
