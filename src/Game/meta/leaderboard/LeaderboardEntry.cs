using Brakmoor.Platform.Rendering;

namespace Brakmoor.Meta;

/// <summary>One row of the bots' board: a made-up player, or the player ("You").</summary>
public sealed class LeaderboardEntry
{
    public bool isPlayer;
    public string name = "";
    public int score;
    public string formattedScore = "";
    public Sprite? icon;
}
