using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;

namespace Brakmoor.Run;

/// <summary>One level of the chapter page's strip: "lv. N", a lock while ahead, a tick once won.</summary>
public sealed class LevelButton : Component
{
    /// <summary>The letters of the longest number a button shows: "lv." and five digits.</summary>
    public const int LongestNumber = 8;

    public Image? iconImage;
    public Label? levelNumberText;
    public Button? button;
    public GameObject? lockedOverlay;
    public GameObject? completedMark;
    public LevelData? levelData;
    public int displayLevelNumber;
    public bool isAvailable;
    public bool isCompleted;
    public bool isLocked;
    /// <summary>The button's own tint: the level to play next stands out.</summary>
    public Color availableColor = Color.FromHex("#C8962A");
    public Color idleColor = Color.FromHex("#4A3A2C");
    public Image? background;
    private Action? clicked;
    private Sprite? plainIcon;
    private bool plainIconKnown;

    public void Initialize(WeatherManager? weatherManager, LevelData? data, int levelNumber, bool available, bool completed, bool locked)
    {
        levelData = data;
        displayLevelNumber = levelNumber;
        isAvailable = available;
        isCompleted = completed;
        isLocked = locked;
        UpdateDisplay(weatherManager);
    }

    public void UpdateDisplay(WeatherManager? weatherManager)
    {
        if (levelData is null)
        {
            Log.Warning("LevelData is null in LevelButton");
            return;
        }
        if (iconImage)
        {
            // A button shown again for another level has its first icon back unless the level has its own.
            if (!plainIconKnown) (plainIcon, plainIconKnown) = (iconImage!.Sprite, true);
            if (levelData.levelIcon.Length > 0 && SpriteLibrary.Contains(levelData.levelIcon)) iconImage!.SetSprite(levelData.levelIcon);
            else iconImage!.Sprite = plainIcon;
        }
        if (levelNumberText)
        {
            Span<char> number = stackalloc char[16];
            "lv.".CopyTo(number);
            displayLevelNumber.TryFormat(number[3..], out int digits, provider: System.Globalization.CultureInfo.InvariantCulture);
            levelNumberText!.SetText(number[..(3 + digits)]);
        }
        if (background) background!.Color = isAvailable ? availableColor : idleColor;
        if (levelNumberText) levelNumberText!.Color = Label.InkFor(isAvailable ? availableColor : idleColor);
        if (lockedOverlay) lockedOverlay!.SetActive(isLocked);
        if (completedMark) completedMark!.SetActive(isCompleted);
        if (button)
        {
            button!.Interactable = isAvailable || isCompleted;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(clicked ??= OnLevelClicked);
        }
        // The sky behind the menu is the sky of the level to play next.
        if (isAvailable && weatherManager)
        {
            weatherManager!.SetWeather(levelData.weatherType);
            weatherManager.SetBackgroundType(levelData.backgroundType);
        }
    }

    public void OnLevelClicked()
    {
        if (levelData is null) return;
        if (levelData.HasNavigation()) Log.Info("Loading level: " + levelData.levelName);
        else Log.Warning("Level " + levelData.levelName + " has no navigation graph!");
    }
}
