/*
 * Keeps two separate facts, which group is chosen and whether the background is showing, so that
 * it can be hidden and brought back unchanged. SwitchBackground chooses and shows,
 * SetBackgroundType chooses without revealing a hidden background, and HideAllBackgrounds and
 * ShowCurrentBackground change only the showing. These paths end in ShowOnly, which sets the four
 * groups. Tinting is independent of them and works on the renderers gathered in Awake.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Run;

/// <summary>Shows one of the four far background groups (mountains, trees, rocks, city) and tints all of them.</summary>
public sealed class BackgroundSwitcher : Component
{
    /// <summary>
    /// None stays first: the random draws start at index 1 to leave it out.
    /// </summary>
    public static readonly BackgroundType[] AllBackgroundTypes =
        [BackgroundType.None, BackgroundType.Mountains, BackgroundType.Trees, BackgroundType.Rocks, BackgroundType.City];

    public GameObject? backMountains;
    public GameObject? backTrees;
    public GameObject? backRocks;
    public GameObject? backCity;
    public BackgroundType startingBackground = BackgroundType.Mountains;
    public bool randomizeOnStart;
    public BackgroundType activeBackground;
    public bool isBackgroundVisible;
    public SpriteRenderer[] allBackgroundRenderers = [];
    public Color currentColor = Color.White;

    protected override void Awake()
    {
        // The true argument takes in inactive children, so hidden groups are tinted too and have
        // the right colour when shown.
        allBackgroundRenderers = GetComponentsInChildren<SpriteRenderer>(true);
        if (randomizeOnStart) SwitchToRandom();
        else SwitchBackground(startingBackground);
    }

    public void SwitchBackground(BackgroundType backgroundType)
    {
        // The same group is skipped only while showing; after a hide, asking for it again brings
        // it back.
        if (backgroundType == activeBackground && isBackgroundVisible) return;
        activeBackground = backgroundType;
        if (backgroundType == BackgroundType.None)
        {
            // None has already replaced the remembered group here, so ShowCurrentBackground does
            // nothing until another is chosen.
            HideAllBackgrounds();
            return;
        }
        isBackgroundVisible = true;
        ShowOnly(backgroundType);
    }

    /// <summary>Remembers the group; shows it at once only while the background is showing.</summary>
    public void SetBackgroundType(BackgroundType backgroundType)
    {
        activeBackground = backgroundType;
        if (backgroundType == BackgroundType.None) HideAllBackgrounds();
        else if (isBackgroundVisible) ShowOnly(backgroundType);
    }

    /// <summary>
    /// Leaves activeBackground alone, which is what lets ShowCurrentBackground restore the same
    /// group.
    /// </summary>
    public void HideAllBackgrounds()
    {
        isBackgroundVisible = false;
        ShowOnly(BackgroundType.None);
    }

    public void ShowCurrentBackground()
    {
        if (isBackgroundVisible || activeBackground == BackgroundType.None) return;
        isBackgroundVisible = true;
        ShowOnly(activeBackground);
    }

    /// <summary>Tints every background sprite; the starting white is never applied, so the groups keep their own colours until then.</summary>
    public void ApplyColorToAllBackgrounds(Color color)
    {
        // Returning before the colour is stored means a tint that found no renderers is not taken
        // as applied, and the same colour can be set later.
        if (allBackgroundRenderers.Length == 0 || color == currentColor) return;
        currentColor = color;
        foreach (var r in allBackgroundRenderers)
            if (r) r.Color = color;
    }

    public void SwitchToRandom() => SwitchBackground(AllBackgroundTypes[GameRandom.SceneryRange(1, AllBackgroundTypes.Length)]);

    public void SwitchToRandomExcludingCurrent()
    {
        BackgroundType next;
        // Draws again until the group differs from the remembered one, even if that one is hidden,
        // so the number of draws taken from GameRandom varies.
        do next = AllBackgroundTypes[GameRandom.SceneryRange(1, AllBackgroundTypes.Length)];
        while (next == activeBackground);
        SwitchBackground(next);
    }

    public void ShowMountains() => SwitchBackground(BackgroundType.Mountains);
    public void ShowTrees() => SwitchBackground(BackgroundType.Trees);
    public void ShowRocks() => SwitchBackground(BackgroundType.Rocks);
    public void ShowCity() => SwitchBackground(BackgroundType.City);
    public BackgroundType GetActiveBackground() => activeBackground;
    public bool IsBackgroundVisible() => isBackgroundVisible;

    /// <summary>
    /// Sets all four groups on each call, so at most one stays on; None matches no group and turns
    /// them all off.
    /// </summary>
    private void ShowOnly(BackgroundType type)
    {
        Show(backMountains, type == BackgroundType.Mountains);
        Show(backTrees, type == BackgroundType.Trees);
        Show(backRocks, type == BackgroundType.Rocks);
        Show(backCity, type == BackgroundType.City);
    }

    private static void Show(GameObject? group, bool on)
    {
        if (group) group!.SetActive(on);
    }
}
