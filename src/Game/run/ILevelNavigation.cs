using Brakmoor.Platform.Objects;

namespace Brakmoor.Run;

/// <summary>
/// The days strip as the level run drives it: it builds the route through the running level's map,
/// starts the next Available node, completes a node in its status table and counts the days.
/// </summary>
public interface ILevelNavigation : IDaysStrip
{
    GameObject GameObject { get; }

    /// <summary>A level shown instead of the one at the saved index: the challenge level.</summary>
    LevelData? OverrideLevelData { get; set; }

    /// <summary>Builds the route when <paramref name="rebuild"/> is set or the level's map is not the one shown; else refreshes it.</summary>
    void DisplayCurrentLevelGraph(bool rebuild);

    /// <summary>The full build: route, node statuses seeded from the map, days.</summary>
    void BuildNavigationUI();

    /// <summary>Starts the first Available node of the route through <see cref="LevelController.OnSublevelStarted"/>.</summary>
    void GoToAvailableSublevel();

    /// <summary>The node is done: its status moves on and the route is computed again.</summary>
    void CompleteCurrentNode(int nodeIndex);

    /// <summary>Available or Completed.</summary>
    bool IsNodeAvailable(int nodeIndex);

    /// <summary>A crossroad's choice: the route follows the chosen successor of the node.</summary>
    void SetConnectedNodeActive(int nodeIndex, int connectedNodeIndex);

    void UpdateCurrentDayText();

    void RefreshNodeVisuals();

    /// <summary>The strip's data of a node's first day; none with a warning for a node off the route.</summary>
    NavigationElementData? GetNodeElementData(int nodeIndex);
}
