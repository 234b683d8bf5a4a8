/*
 * Build assembles the whole view in code under the given canvas: a backdrop, a clipped panel that
 * scrolls its map vertically, and a LevelNavigationUI on the root that receives the references and
 * sizes it works with. Two helpers make one node and one line, both left inactive under the root,
 * which are handed over as prefabs. The finished view is both stored on the level controller and
 * returned, so the controller must exist before Build is called.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using static Brakmoor.Platform.UI.UiBuilder;

namespace Brakmoor.Run;

/// <summary>Builds the graph view, hidden: a scrolling map panel with a node button and a line template.</summary>
public static class LevelNavigationUIBuilder
{
    public const string RootName = "Level Graph";

    public static LevelNavigationUI Build(Transform canvas, LevelController level, ChaptersManager chapters)
    {
        var root = Fill(canvas, RootName);
        Image(root, "UI/White", Color.FromHex("#1E1410F4"));
        var view = Band(root, "Map View", new Vector2(0.05f, 0.12f), new Vector2(0.95f, 0.86f));
        Image(view, "UI/Panel", Color.FromHex("#2B1D14C0"), sliced: true);
        // Clips the map to the panel; without it, nodes scrolled past the edge would draw over the
        // rest of the screen.
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // Both anchors lie on the top edge, so they give the graph the panel's width but no
        // height. With the pivot at the top as well, height given to it later extends downwards.
        var graph = Band(view, "Graph", new Vector2(0f, 1f), new Vector2(1f, 1f));
        graph.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = graph;
        scroll.Viewport = view;
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        scroll.ScrollSensitivity = 20f;

        var ui = root.GameObject.AddComponent<LevelNavigationUI>();
        ui.graphContainer = graph;
        ui.levelController = level;
        ui.chaptersManager = chapters;
        ui.widthScale = 2f;
        ui.heightScale = 2f;
        ui.lineWidth = 8f;
        // The templates hang under the root rather than the graph, which keeps them out of the
        // scrolled content.
        ui.nodeButtonPrefab = NodeTemplate(root);
        ui.linePrefab = LineTemplate(root);
        root.GameObject.SetActive(false);
        level.levelNavigationUI = ui;
        return ui;
    }

    private static GameObject NodeTemplate(RectTransform root)
    {
        var rt = Anchored(root, "Node Template", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(150f, 150f));
        // With the pivot in the middle, the node's position is the centre of its circle.
        rt.Pivot = new Vector2(0.5f, 0.5f);
        var image = Image(rt, "UI/Circle", Color.White);
        var node = rt.GameObject.AddComponent<NavigationNodeButton>();
        rt.GameObject.AddComponent<Button>().TargetGraphic = image;
        node.nodeImage = image;
        var icon = Anchored(rt, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f));
        node.iconImage = Image(icon, "UI/White", Color.White);
        // The icon, lock and check lie over the circle and take no raycasts, so a press there
        // still reaches the button.
        node.iconImage.RaycastTarget = false;
        node.nodeNameText = Label(Anchored(rt, "Name", new Vector2(0.5f, 0f), new Vector2(0f, -50f), new Vector2(260f, 50f)), "", 36f, Color.FromHex("#F4E9D8"));
        var locked = Anchored(rt, "Locked", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        Image(locked, "UI/Lock", Color.FromHex("#2B1D14")).RaycastTarget = false;
        node.lockedOverlay = locked.GameObject;
        var done = Anchored(rt, "Completed", new Vector2(1f, 1f), Vector2.Zero, new Vector2(56f, 56f));
        Image(done, "UI/Check", Color.White).RaycastTarget = false;
        node.completedOverlay = done.GameObject;
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    private static GameObject LineTemplate(RectTransform root)
    {
        var rt = Anchored(root, "Line Template", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 8f));
        var line = rt.GameObject.AddComponent<ConnectionLineVisual>();
        // The three looks fill the same rect, so a line shows one status only while the other two
        // are switched off.
        line.availableVisual = Look(rt, "Available", "#F1BF37");
        line.completedVisual = Look(rt, "Completed", "#6FCF57");
        line.lockedVisual = Look(rt, "Locked", "#6E6258");
        rt.GameObject.SetActive(false);
        return rt.GameObject;
    }

    private static GameObject Look(RectTransform line, string name, string colour)
    {
        var look = Fill(line, name);
        Image(look, "UI/White", Color.FromHex(colour)).RaycastTarget = false;
        return look.GameObject;
    }
}
