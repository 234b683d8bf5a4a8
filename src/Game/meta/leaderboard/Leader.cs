using System.Globalization;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;

namespace Brakmoor.Meta;

/// <summary>
/// One row of the leaderboard: rank, name, score and face, filled by the board before the row starts.
/// When it starts, the player's row lights its highlight and colours its name, and ranks 1 to 3 show
/// their medals. Names are shown as the letters they are, never read as mark-up.
/// </summary>
public sealed class Leader : Component
{
    public bool isPlayer;
    public Label? rank;
    public Label? playerName;
    public Label? playerStrength;
    public Image? playerIcon;
    public GameObject? highlight;
    public Color playerNameColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    public Image? rankIcon;
    public Sprite? goldSprite, silverSprite, bronzeSprite;

    protected override void Awake()
    {
        // A name from the board or typed by a player is text, not mark-up.
        if (playerName is not null) playerName.RichText = false;
    }

    protected override void Start()
    {
        if (isPlayer)
        {
            highlight?.SetActive(true);
            if (playerName is not null) playerName.Color = playerNameColor;
        }
        UpdateRankIcon();
    }

    /// <summary>Ranks 1, 2 and 3 show the gold, silver and bronze medal; any other rank, or none, shows no medal.</summary>
    public void UpdateRankIcon()
    {
        if (rankIcon is null || rank is null) return;
        int.TryParse(rank.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int place);
        var medal = place switch { 1 => goldSprite, 2 => silverSprite, 3 => bronzeSprite, _ => null };
        rankIcon.Sprite = medal;
        rankIcon.GameObject.SetActive(medal is not null);
    }
}
