/*
 * Builds the level map view on a headless host and checks its layout, its node statuses and what a
 * press on a node does. Show makes the canvas, a chapter holding the given graph, a level
 * controller and the view, then displays the graph; the tests read the view's nodes and lines
 * through Node and ButtonOf. Statuses change through CompleteCurrentNode and ResetGraph, and
 * presses go to OnNodeClicked directly. The level controller has nothing to run a node with, so a
 * start is recognised by its log line and an expected error.
 */
using System.Numerics;
using Brakmoor.Boot;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Tests.Run;

public class GraphViewTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private LevelNavigationUI view = null!;
    private readonly List<int> started = new();

    public void Dispose() => host.Dispose();

    /// <summary>Start (0, 0) leads to two nodes at (−100, 100) and (100, 100); the left one leads on to a finish at (0, 200).</summary>
    private static NavigationGraphData Fork() => new()
    {
        nodes =
        [
            new NavigationNode("Start", new Vector2(0f, 0f)) { connectedNodes = [1, 2], nodeColor = new Color(1f, 0f, 0f, 1f), status = NodeStatus.Available },
            new NavigationNode("Left", new Vector2(-100f, 100f)) { connectedNodes = [3], sublevelSettings = new SublevelSettings() },
            new NavigationNode("Right", new Vector2(100f, 100f)),
            new NavigationNode("Finish", new Vector2(0f, 200f)),
        ],
    };

    /// <summary>
    /// Must run before Node or ButtonOf is used, as it sets the view field and fills the view with
    /// the graph. It hands the same graph object back so that a test can display it a second time.
    /// </summary>
    private NavigationGraphData Show(NavigationGraphData graph)
    {
        // A bare level controller beside the view, without the run's other parts.
        host.ExpectErrors("LevelNavigationHorizontalUI_v2 not found", "SublevelController not found", "PlayerStats not found", "Start Button is not assigned");
        Assert.True(GameBoot.LoadArt(GameBoot.ContentFolder));
        host.Build(() =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            var chapters = new GameObject("Chapters").AddComponent<ChaptersManager>();
            chapters.chapters = new Chapters { allChapters = [new ChapterData { levels = [new LevelData { levelName = "Fork", navigationGraph = graph }] }] };
            chapters.ShowInHorizontalUI = false;
            var level = new GameObject("Level").AddComponent<LevelController>();
            level.chaptersManager = chapters;
            view = LevelNavigationUIBuilder.Build(canvas.Transform, level, chapters);
            // At scale 1 a distance in the graph is the same distance on the map, so the tests can
            // compare positions without converting them.
            view.widthScale = view.heightScale = 1f;
            view.GameObject.SetActive(true);
        });
        // The view's own level controller is not given a sublevel controller: a start is seen in the log.
        host.Step();
        view.DisplayCurrentLevelGraph();
        return graph;
    }

    private RectTransform Node(int i) => view.nodePositions[i];

    private Button ButtonOf(int i) => Node(i).GetComponent<Button>()!;

    [Fact]
    public void The_nodes_hang_from_the_top_centre_at_their_editor_places_and_the_map_is_tall_enough()
    {
        Show(Fork());

        // The map grows downwards from its top edge: an editor y becomes −200 − y, so the start at
        // 0 lies at −200 and the finish at 200 lies at −400, while x is kept.
        Assert.Equal(new Vector2(0f, -200f), Node(0).AnchoredPosition);
        Assert.Equal(new Vector2(-100f, -300f), Node(1).AnchoredPosition);
        Assert.Equal(new Vector2(100f, -300f), Node(2).AnchoredPosition);
        Assert.Equal(new Vector2(0f, -400f), Node(3).AnchoredPosition);
        Assert.True(view.graphContainer!.Rect.Height >= 600f);
        // Three lines, under the buttons.
        Assert.Equal(3, view.connectionLines.Count);
        Assert.All(view.connectionLines, l => Assert.True(l.Transform.GetSiblingIndex() < Node(0).GetSiblingIndex()));
        // The first line runs from Start to Left: (−100, −300) − (0, −200) = (−100, −100), which
        // is a width of about 141.42 turned by 225 degrees.
        Assert.Equal(NodePoint(-100f, -300f) - NodePoint(0f, -200f), LineVector(view.connectionLines[0]));
    }

    private static Vector2 NodePoint(float x, float y) => new(x, y);

    /// <summary>
    /// Rebuilds the vector a line covers from its width and its turn about Z. Rounding to two
    /// decimals takes out the error of the sine and cosine, so that the result can be compared
    /// exactly.
    /// </summary>
    private static Vector2 LineVector(ConnectionLineVisual line)
    {
        var rt = (RectTransform)line.Transform;
        float a = rt.LocalEulerAngles.Z * MathF.PI / 180f;
        var v = new Vector2(MathF.Cos(a), MathF.Sin(a)) * rt.SizeDelta.X;
        return new Vector2(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
    }

    [Fact]
    public void Statuses_colour_the_nodes_and_lines_and_only_an_available_node_can_be_pressed()
    {
        Show(Fork());
        Assert.True(ButtonOf(0).Interactable);
        Assert.False(ButtonOf(1).Interactable);
        Assert.All(view.connectionLines, l => Assert.Equal(NodeStatus.Locked, l.currentStatus)); // from an Available node: locked

        // Completing the start makes both nodes it leads to available. The finish stays locked,
        // because Left, the node before it, is available but not done.
        view.CompleteCurrentNode(0);
        var start = Node(0).GetComponent<NavigationNodeButton>()!;
        // Done: halfway between the node's colour and the done colour, no longer pressable.
        Assert.Equal(new Color(0.65f, 0.5f, 0.15f, 1f), start.nodeImage!.Color);
        Assert.True(start.completedOverlay!.ActiveSelf);
        Assert.False(ButtonOf(0).Interactable);
        Assert.True(ButtonOf(1).Interactable && ButtonOf(2).Interactable);
        // A line follows the node it leads to once its own start node is done; the third one, from
        // Left to Finish, is still locked.
        Assert.Equal([NodeStatus.Available, NodeStatus.Available, NodeStatus.Locked], view.connectionLines.Select(l => l.currentStatus));
        Assert.True(view.connectionLines[0].availableVisual!.ActiveSelf && !view.connectionLines[0].lockedVisual!.ActiveSelf);

        // A done node is not played again, a locked one not at all.
        using var log = new LogCapture();
        view.OnNodeClicked(0);
        view.OnNodeClicked(3);
        host.ExpectErrors("Invalid node index: 9");
        view.OnNodeClicked(9);
        Assert.Contains(log.Lines, l => l.Message == "Node 0 is not available!");
        Assert.Contains(log.Lines, l => l.Message == "Node 3 is not available!");
        // Has to come before the press on node 1, which does log a "clicked" line.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("clicked", StringComparison.Ordinal));
        host.ExpectErrors("the node cannot start"); // the bare level controller has no sublevel to run it
        view.OnNodeClicked(1);
        Assert.Contains(log.Lines, l => l.Message == "Node 1 clicked: Left");
    }

    [Fact]
    public void Showing_the_same_map_again_keeps_its_statuses_and_a_lost_level_starts_over()
    {
        var graph = Show(Fork());
        view.CompleteCurrentNode(0);
        // Displaying the graph object already shown must not set its statuses back; ResetGraph is
        // what does that.
        view.DisplayGraph(graph);
        Assert.Equal(NodeStatus.Completed, view.GetNodeStatus(0));

        view.ResetGraph();
        Assert.Equal(NodeStatus.Available, view.GetNodeStatus(0));
        Assert.Equal(NodeStatus.Locked, view.GetNodeStatus(1));
        Assert.True(ButtonOf(0).Interactable);
        Assert.Same(view.chaptersManager!.chapters!.allChapters[0], view.GetCurrentChapter());
    }
}
