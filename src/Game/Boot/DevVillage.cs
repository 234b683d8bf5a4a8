using System.Numerics;
using Brakmoor.Meta;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using Brakmoor.Shell;

namespace Brakmoor.Boot;

/// <summary>
/// Developer mode only: opens the village page at start with the Well and the Cottages standing, gold for
/// the next building and a few settlers; then, by its view, the Farm's building panel, a village event (held
/// mid-swipe for a picture), or an event swiped at once to its result cards.
/// </summary>
public sealed class DevVillage : Component
{
    public enum View { Page, Panel, Event, Results }

    public static readonly string[] ViewNames = ["page", "panel", "event", "results"];

    public VillageSceneParts? village;
    public MenuNavigatorUI? menu;
    public View view;
    /// <summary>For a picture: the card is held this part of the way to the left, as a finger would mid-drag.</summary>
    public float holdAt;

    private bool decided;

    public static bool TryParse(string text, out View view)
    {
        int i = Array.IndexOf(ViewNames, text.ToLowerInvariant());
        view = i < 0 ? View.Page : (View)i;
        return i >= 0;
    }

    public static DevVillage? Open(GameHost host, BootParts scene, View view, bool picture)
    {
        if (!host.DevMode || scene.Menu?.Village is not { } village) return null;
        DevVillage? dev = null;
        host.Scene.Build(() =>
        {
            dev = new GameObject(nameof(DevVillage)).AddComponent<DevVillage>();
            dev.village = village;
            dev.menu = scene.Menu.Menu;
            dev.view = view;
            dev.holdAt = picture && view == View.Event ? -0.4f : 0f;
        });
        return dev;
    }

    protected override void Start()
    {
        if (village is null || village.Manager.saveLoadInstance is not { } save || village.Manager.economicInstance is not { } wallet) return;
        foreach (int id in new[] { 1, 3 })
            if (!save.IsBuildingBuilt(id)) save.BuildingBuilt(id);
        if (wallet.settlers < 4) wallet.AddSettlers(4 - wallet.settlers);
        var farm = village.Manager.FindBuildingManager(2);
        int cost = farm?.CurrentBuildingData is { } data ? village.Manager.GetBuildingGoldCost(data) : 0;
        if (wallet.gold < cost + 40) wallet.AddGold(cost + 40 - wallet.gold);
        village.Manager.UpdateBuildsStatus();
        // Through the page's own switch, as a player opens it.
        menu?.OpenPage(MenuNavigatorUI.VillagePage);
        if (view == View.Panel && farm) farm!.Build();
        if (view is View.Event or View.Results) village.Events.ShowEvent(true);
    }

    protected override void Update()
    {
        if (village is null || view is not (View.Event or View.Results)) return;
        var swipe = village.EventCard.Swipe;
        if (!swipe.IsActiveAndEnabled || !swipe.IsArmed) return;
        if (view == View.Results)
        {
            if (decided) return;
            decided = true;
            village.Events.SwipeLeft();
            return;
        }
        if (holdAt == 0f) return;
        if (!swipe.IsDragging) swipe.OnBeginDrag(null);
        var parent = village.EventCard.Card.ParentRect;
        if (parent is null) return;
        swipe.DragTo(parent.LocalToScreen(swipe.RestPosition + new Vector2(holdAt * swipe.MaxDragDistance, 0f)));
    }
}
