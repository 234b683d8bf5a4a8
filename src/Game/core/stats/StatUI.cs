using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>One stat row: the stat's icon, name, description and final value, and its "+10" upgrade animation.</summary>
public sealed class StatUI : Component
{
    public const string UpgradeState = "Upgrade";

    public StatType statType;
    public Label? statValueText;
    public Animator? myAnim;
    public Label? statName;
    public Label? addValue;
    public Image? statIcon;
    public Label? statDescription;
    public PlayerStats? playerStats;
    /// <summary>The stat table the row reads its name and icon from; the scene's when not set.</summary>
    public StatsDatabase? statsDatabase;

    /// <summary>One row per table row, copied from the template under the grid, in the table's order.</summary>
    public static void CreateRows(StatUI template, Transform grid, StatsDatabase table, PlayerStats? stats, List<StatUI> rows)
    {
        foreach (var data in table.statsData)
        {
            if (data is null) continue;
            var row = Instantiate(template, grid);
            row.GameObject.Name = "Stat " + data.statType;
            row.statType = data.statType;
            row.statsDatabase = table;
            row.Init(stats);
            rows.Add(row);
        }
    }

    public void Init(PlayerStats? stats)
    {
        playerStats = stats;
        var table = statsDatabase != null ? statsDatabase : StatsDatabase.instance;
        var row = table != null ? table.GetStatData(statType) : null;
        if (row is not null)
        {
            if (statName != null) statName.Text = row.statName;
            if (statIcon != null) statIcon.SetSprite(row.statIcon);
            if (statDescription != null) statDescription.Text = row.statDescription;
        }
        UpdateValue();
        GameObject.SetActive(true);
    }

    /// <summary>The final stat, rounded up as the number text does.</summary>
    public void UpdateValue()
    {
        if (statValueText == null || playerStats == null) return;
        // Written into the label's own characters: a stat's change makes no text.
        statValueText.SetText(NumberFormatter.WriteNumber(Mathf.CeilToInt(playerStats.GetFinalStat(statType)), stackalloc char[16]));
    }

    public void PlayUpgradeAnimation(int addedValue)
    {
        if (addValue != null) addValue.SetText(NumberFormatter.WriteGain(addedValue, stackalloc char[17]));
        if (myAnim != null) myAnim.Play(UpgradeState, 0, 0f);
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.PlaySound(SoundsManager.SoundId.AbilityUp);
    }
}
