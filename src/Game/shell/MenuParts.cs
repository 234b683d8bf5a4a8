using Brakmoor.Platform.Objects;
using Brakmoor.Run;

namespace Brakmoor.Shell;

/// <summary>What the menu's builder made: the loading screen, the menu with its bar and pages, the chapter page.</summary>
public sealed record MenuParts(LoadingScreen Loading, FrameRateManager FrameRate, MenuNavigatorUI Menu, GameObject Root, GameObject NavigationBar, ChapterSlider? Chapters)
{
    /// <summary>The village page's parts, with content.</summary>
    public Brakmoor.Meta.VillageSceneParts? Village { get; init; }
}
