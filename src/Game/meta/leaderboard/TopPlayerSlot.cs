using Brakmoor.Platform.UI;

namespace Brakmoor.Meta;

/// <summary>One place of the leaderboard's top-three header.</summary>
[Serializable]
public sealed class TopPlayerSlot
{
    public Image? icon;
    public Label? nicknameText;
    public Label? scoreText;
}
