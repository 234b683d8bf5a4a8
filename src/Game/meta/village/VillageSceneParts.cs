using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Meta;

/// <summary>
/// What the village builder made: the manager and its spots, the scroller, the events, the building panel,
/// the event card and the result panel, and the place on the page left for the dressed hero.
/// </summary>
public sealed record VillageSceneParts(VillageManager Manager, VillageScrollManager Scroll, VillageManagerEvents Events,
    IReadOnlyList<BuildingManager> Spots, GameObject BuildingPanel, SwipeCard EventCard, GameObject Results, RectTransform HeroPlace);
