using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Run;

namespace Brakmoor.Shell;

/// <summary>Hides the menu's further buttons while a level runs and brings them back at its end.</summary>
public sealed class OtherButtonsVisibilityController : Component
{
    public GameObject? otherButtonsHolder;

    protected override void OnEnable()
    {
        LevelBus.LevelStart += HideButtons;
        UndoOnDisable(() => LevelBus.LevelStart -= HideButtons);
        LevelBus.OnLevelFinished += ShowButtons;
        UndoOnDisable(() => LevelBus.OnLevelFinished -= ShowButtons);
    }

    protected override void Start() => ShowButtons();

    private void HideButtons() => otherButtonsHolder?.SetActive(false);

    private void ShowButtons() => otherButtonsHolder?.SetActive(true);
}
