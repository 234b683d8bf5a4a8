using Brakmoor.Platform.Objects;

namespace Brakmoor.Meta;

/// <summary>What the chest builder made: the manager, the reveal panel and the slot widget with its three cards.</summary>
public sealed record ChestSceneParts(ChestManager Manager, ChestUI Reveal, GameObject Slots, IReadOnlyList<ChestCardUI> Cards);
