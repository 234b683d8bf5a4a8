using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Run;

/// <summary>The chapter page's strip: one button per level of the chapter shown, left to right.</summary>
public sealed class LevelsDisplay : Component
{
    /// <summary>Canvas units from one button's centre to the next, and a button's side.</summary>
    public const float ButtonStep = 136f, ButtonSize = 116f;

    public WeatherManager? weatherManager;
    public GameObject? levelButtonPrefab;
    public RectTransform? levelsContainer;
    public readonly List<LevelButton> levelButtons = new();
    // Hidden buttons, the one to show next last.
    private readonly List<LevelButton> spareButtons = new();
    public ChaptersManager? chaptersManager;

    protected override void Awake()
    {
        weatherManager ??= FindObjectOfType<WeatherManager>(true);
        if (weatherManager == null) Log.Warning("WeatherManager not found in scene!");
        chaptersManager ??= FindObjectOfType<ChaptersManager>(true);
        if (chaptersManager == null) Log.Error("ChaptersManager not found in scene!");
    }

    public void DisplayLevels(ChapterData? chapterData)
    {
        ClearLevels();
        if (chapterData is null)
        {
            Log.Warning("ChapterData is null, cannot display levels");
            return;
        }
        if (levelButtonPrefab is null)
        {
            Log.Error("Level Button Prefab is not assigned!");
            return;
        }
        if (levelsContainer is null)
        {
            Log.Error("Levels Container is not assigned!");
            return;
        }
        int offset = GetGlobalLevelOffset(chapterData);
        int current = chaptersManager ? chaptersManager!.currentLevelIndex : 0;
        int made = 0;
        Span<char> name = stackalloc char[20];
        "Level ".CopyTo(name);
        for (int i = 0; i < chapterData.GetLevelCount(); i++)
        {
            var level = chapterData.levels[i];
            if (level is null) continue;
            var copy = TakeCopy();
            copy.SetActive(true);
            (offset + i + 1).TryFormat(name[6..], out int digits, provider: System.Globalization.CultureInfo.InvariantCulture);
            if (!copy.Name.AsSpan().SequenceEqual(name[..(6 + digits)])) copy.Name = name[..(6 + digits)].ToString();
            if (copy.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(ButtonStep * (made + 0.5f), 0f);
            made++;
            var button = copy.GetComponent<LevelButton>();
            if (button is null)
            {
                Log.Error("Level Button Prefab does not have LevelButton component!");
                continue;
            }
            int global = offset + i;
            button.levelData = level;
            button.displayLevelNumber = global + 1;
            button.isAvailable = global == current;
            button.isCompleted = global < current;
            button.isLocked = global > current;
            button.UpdateDisplay(weatherManager);
            levelButtons.Add(button);
        }
        // The next strip hides these among the spares without growing the list.
        spareButtons.EnsureCapacity(spareButtons.Count + levelButtons.Count);
        // The strip is as wide as its buttons, so the scroll view can bring any of them to the middle.
        levelsContainer.SizeDelta = new Vector2(ButtonStep * made, levelsContainer.SizeDelta.Y);
    }

    // A hidden button of an earlier strip, or a new copy after them: either way the shown buttons are the
    // container's first children, in the strip's order.
    private GameObject TakeCopy()
    {
        while (spareButtons.Count > 0)
        {
            var spare = spareButtons[^1];
            spareButtons.RemoveAt(spareButtons.Count - 1);
            if (spare) return spare.GameObject;
        }
        return Instantiate(levelButtonPrefab!, levelsContainer, false);
    }

    /// <summary>Hides the strip's buttons; the next strip shows them again, so paging the chapters makes no copies.</summary>
    public void ClearLevels()
    {
        for (int i = levelButtons.Count - 1; i >= 0; i--)
        {
            var button = levelButtons[i];
            if (!button) continue;
            button.GameObject.SetActive(false);
            spareButtons.Add(button);
        }
        levelButtons.Clear();
    }

    public int GetGlobalLevelOffset(ChapterData? currentChapter)
    {
        var all = chaptersManager ? chaptersManager!.chapters?.allChapters : null;
        if (all is null)
        {
            Log.Warning("ChaptersManager or Chapters data is not available!");
            return 0;
        }
        return ChapterSlider.StartOffset(all, Array.IndexOf(all, currentChapter));
    }
}
