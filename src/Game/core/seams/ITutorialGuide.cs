namespace Brakmoor.Core;

/// <summary>
/// The main tutorial as the panels below the shell see it: they tell it what the player just did, and
/// only while it runs. The tutorial lives in the shell; the boot hands it to each panel.
/// </summary>
public interface ITutorialGuide
{
    /// <summary>The step at which the chest's reveal has opened.</summary>
    public const int ChestOpenedStep = 6;

    /// <summary>True while the tutorial runs (it exists, is not destroyed, and the player has not finished it).</summary>
    bool IsRunning { get; }

    void NextStep(int step);
    void FirsItemSelected();
    void IsReceivingFromChest();
    void OnPressButtonInChest();
    void OnFirstLevelComplete();
    void StartLevel();
    void StartLevelImmediately();
    void OnNextChapterHide();
    void ResetTutorial();
}
