using Brakmoor.Platform.Objects;
using System.Collections;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Run;

/// <summary>
/// A fork in the road: the left swipe takes the node's first road, the right its second. The branch is
/// set on the days strip at the swipe, before the report, so the next node is looked up on it.
/// </summary>
public sealed class Crossroad : Encounter
{
    /// <summary>Seconds from the fade-in to the report, and from the report to the panel's hiding.</summary>
    public const float FadeStep = 1f;

    public static Crossroad? instance;

    public Fade? fade;
    public LevelNavigationHorizontalUI_v2? strip;
    public readonly List<int> roadVariants = new();

    private readonly WaitForSeconds fadeWait = new(FadeStep);

    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
        base.Awake();
    }

    protected override void Start() => fade ??= Fade.instance;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singletons.Release(ref instance, this);
    }

    public void ShowCrossroad(SublevelController controller) => Open(controller);

    public override void Open(SublevelController controller)
    {
        sublevelController = controller;
        ShowCard();
        SetRoadVariants();
    }

    public void SetRoadVariants()
    {
        roadVariants.Clear();
        var node = CurrentNode();
        if (node == null) return;
        if (node.connectedNodes.Count == 0)
        {
            Log.Warning("[Crossroad] Current node has no connected nodes!");
            return;
        }
        roadVariants.AddRange(node.connectedNodes);
    }

    protected override void OnSwipeLeft() => ChooseLeftPath();

    protected override void OnSwipeRight() => ChooseRightPath();

    public void ChooseLeftPath() => ChoosePath(0, "[Crossroad] No left path available in roadVariants!");

    public void ChooseRightPath() => ChoosePath(1, "[Crossroad] No right path available in roadVariants!");

    private void ChoosePath(int road, string missing)
    {
        if (!IsOpen) return;
        HideCard();
        if (roadVariants.Count > road) SetChosenPath(roadVariants[road]);
        else Log.Warning(missing);
        RunSequence(FadeIE(TakeController()));
    }

    public void SetChosenPath(int chosenNodeIndex)
    {
        var node = CurrentNode();
        if (node == null) return;
        var days = strip ?? sublevelController!.levelNavigationHorizontalUI;
        if (days is null)
        {
            Log.Error("[Crossroad] LevelNavigationHorizontalUI_v2 not found!");
            return;
        }
        days.SetConnectedNodeActive(node.nodeIndex, chosenNodeIndex);
    }

    // The running node on the strip, or none with the error line.
    private NavigationElementData? CurrentNode()
    {
        if (sublevelController == null)
        {
            Log.Error("[Crossroad] SublevelController is null!");
            return null;
        }
        var node = sublevelController.GetCurrentNodeData();
        if (node == null) Log.Error("[Crossroad] Current node data is null!");
        return node;
    }

    private IEnumerator FadeIE(SublevelController? controller)
    {
        if (fade != null) fade.StartFadeIn();
        yield return fadeWait;
        SpreadHands(false);
        Report(controller);
        if (fade != null) fade.StartFadeOut();
        yield return fadeWait;
        if (card != null) card.Hide();
    }
}
