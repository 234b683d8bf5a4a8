/*
 * Fills one stat row from a stat, its value and a comparison already decided by the caller; the
 * row compares nothing itself. Init can run again on the same row, and a label or arrow left unset
 * is skipped.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>One stat row of an item card or the item popup: the stat's name, its bonus and an arrow against the compared item.</summary>
public sealed class ItemParameterUI : Component
{
    public Label? statNameText;
    public Label? statValueText;
    public Image? arrow;
    public Sprite? arrowHigher;
    public Sprite? arrowLower;
    public Sprite? arrowEqual;
    public bool ShowArrowEqual = true;

    public void Init(StatType statType, float value, ComparisonType comparisonType)
    {
        if (statNameText is not null) statNameText.Text = DisplayName(statType);
        // Rounded up to a whole number: 12.1 shows as 13 and 0.2 as 1.
        if (statValueText is not null) statValueText.SetText(NumberFormatter.WriteNumber(Mathf.CeilToInt(value), stackalloc char[16]));
        if (arrow is null) return;
        if (comparisonType == ComparisonType.Equal && !ShowArrowEqual)
        {
            arrow.GameObject.SetActive(false);
            return;
        }
        // Any result but Higher and Lower takes the equal arrow.
        arrow.Sprite = comparisonType switch
        {
            ComparisonType.Higher => arrowHigher,
            ComparisonType.Lower => arrowLower,
            _ => arrowEqual,
        };
        // Brings back an arrow that an earlier Init hid for an equal bonus.
        arrow.GameObject.SetActive(true);
    }

    /// <summary>
    /// A stat without an entry here shows its enum name, so one of two words needs an entry, as
    /// CritChance has.
    /// </summary>
    public static string DisplayName(StatType stat) => stat switch
    {
        StatType.Damage => "Damage",
        StatType.Health => "Health",
        StatType.Armor => "Armor",
        StatType.CritChance => "Crit Chance",
        StatType.Luck => "Luck",
        StatType.Dodge => "Dodge",
        StatType.Accuracy => "Accuracy",
        StatType.Healing => "Healing",
        StatType.Bleed => "Bleed",
        _ => stat.ToString(),
    };
}
