using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using Brakmoor.Run;

namespace Brakmoor.Boot;

/// <summary>
/// The menu's plain stand-in while a level runs and after it: the play button hides during a level and
/// comes back when play returns to the menu; the day and the level show under the title.
/// </summary>
public sealed class PlainRunPanels : Component
{
    public LevelController? level;
    public IDaysStrip? strip;
    public Button? playButton;
    public Label? subtitle;

    // Listening from the build on, so that a level started before the first frame is heard too.
    protected override void Awake()
    {
        LevelController.LevelStart += OnLevelStart;
        LevelController.OnEventCompleted += ShowDay;
        LevelController.OnLevelFinished += OnLevelFinished;
    }

    protected override void OnDestroy()
    {
        LevelController.LevelStart -= OnLevelStart;
        LevelController.OnEventCompleted -= ShowDay;
        LevelController.OnLevelFinished -= OnLevelFinished;
    }

    // A level always starts at its first day; the strip may not have heard this start yet and still
    // holds the last level's count.
    private void OnLevelStart()
    {
        if (playButton != null) playButton.GameObject.SetActive(false);
        ShowDay(1);
    }

    // Back in the menu the next level waits at its first day.
    private void OnLevelFinished()
    {
        if (playButton != null) playButton.GameObject.SetActive(true);
        ShowDay(1);
    }

    private void ShowDay() => ShowDay(strip?.CurrentDay ?? 1);

    private void ShowDay(int day)
    {
        if (subtitle == null || level == null || level.chaptersManager == null) return;
        var current = level.chaptersManager.GetCurrentLevel();
        string name = current?.levelName ?? "";
        subtitle.Text = $"<color=#F1BF37>Day {day}</color>  -  {name}";
    }
}
