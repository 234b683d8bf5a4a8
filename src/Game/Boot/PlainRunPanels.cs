using System.Collections;
using Brakmoor.Battle;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Run;

namespace Brakmoor.Boot;

/// <summary>
/// The plain answers of the panels that close a lost fight or a won level, for a scene built without
/// them: a lost fight is given up, a won level is collected, each after a moment, and play returns to the
/// menu with the play button shown again. The day and the level show under the title.
/// </summary>
public sealed class PlainRunPanels : Component
{
    /// <summary>Seconds a panel would stand before the player's choice.</summary>
    public const float AnswerDelay = 2f;

    public BattleController? battle;
    public LevelController? level;
    public IDaysStrip? strip;
    public Button? playButton;
    public Label? subtitle;

    private readonly WaitForSeconds answerWait = new(AnswerDelay);

    // Listening from the build on, so that a level started before the first frame is heard too.
    protected override void Awake()
    {
        if (battle != null) battle.OnBattleEnded += OnBattleEnded;
        LevelController.LevelStart += OnLevelStart;
        LevelController.LevelCompleted += OnLevelCompleted;
        LevelController.OnEventCompleted += ShowDay;
        LevelController.OnLevelFinished += OnLevelFinished;
    }

    protected override void OnDestroy()
    {
        if (battle != null) battle.OnBattleEnded -= OnBattleEnded;
        LevelController.LevelStart -= OnLevelStart;
        LevelController.LevelCompleted -= OnLevelCompleted;
        LevelController.OnEventCompleted -= ShowDay;
        LevelController.OnLevelFinished -= OnLevelFinished;
    }

    private void OnBattleEnded(bool playerWon)
    {
        if (battle == null) return;
        // A stranger's or a trader's fight carries no event, but it is fought in the running level all the same.
        bool inLevel = battle.sublevelController is SublevelController || (level != null && level.IsNodeRunning);
        if (!inLevel) return;
        if (!playerWon && !LevelController.IsPVPMode) StartRoutine(GiveUp());
    }

    private IEnumerator GiveUp()
    {
        yield return answerWait;
        Log.Info("[Death] The hero gives up; back to the menu.");
        if (battle != null) battle.ConfirmGameOver();
        if (level != null) level.ShowMenuBackground();
        LevelController.RaiseOnLevelFinished();
    }

    private void OnLevelCompleted(bool showReward)
    {
        if (showReward) StartRoutine(Collect());
    }

    private IEnumerator Collect()
    {
        yield return answerWait;
        Log.Info("[LevelComplete] The level is won; back to the menu.");
        if (level != null) level.ShowMenuBackground();
        LevelController.RaiseOnLevelFinished();
    }

    private void OnLevelStart()
    {
        if (playButton != null) playButton.GameObject.SetActive(false);
        ShowDay();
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
