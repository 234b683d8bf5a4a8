using Brakmoor.Meta;
using Brakmoor.Platform.UI;
using Brakmoor.Run;

namespace Brakmoor.Shell;

/// <summary>What the challenge builder made: the opponent generator, the page (its root for the menu to hold) and the results card.</summary>
public sealed record ChallengeSceneParts(PVP Pvp, PVPUIManager Page, RectTransform PageRoot, PVPResultsUI Results);
