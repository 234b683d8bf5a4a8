using Brakmoor.Platform.UI;

namespace Brakmoor.Shell;

/// <summary>The controls the main tutorial's steps point at; any may be missing (its step's box then rests mid-screen).</summary>
public sealed record TutorialTargets
{
    public RectTransform? NewItemCard { get; init; }
    public RectTransform? StatsTab { get; init; }
    public RectTransform? UpgradeButton { get; init; }
    public RectTransform? UpgradeChoice { get; init; }
    public RectTransform? GearTab { get; init; }
    public RectTransform? ChaptersTab { get; init; }
    /// <summary>The chest slots' open buttons, in slot order: the first ready one is pointed at.</summary>
    public IReadOnlyList<RectTransform?> ChestOpenButtons { get; init; } = [];
    public RectTransform? ChestContinue { get; init; }
    public RectTransform? PlayButton { get; init; }
    public RectTransform? NextChapterButton { get; init; }
    /// <summary>What the steps explain, which their boxes keep clear of: the stat rows, the worn set's bonuses, the chest slots.</summary>
    public RectTransform? StatRows { get; init; }
    public RectTransform? GearBonuses { get; init; }
    public RectTransform? ChestSlots { get; init; }
}
