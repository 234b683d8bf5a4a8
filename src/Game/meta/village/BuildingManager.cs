/*
 * Drives one building spot in the village, from its computed status to what is shown and what a
 * press does. UpdateStatus takes the status from the village manager and ShowStatus turns it into
 * active or hidden objects. Spots share a running count on that manager, so the order in which
 * they are refreshed decides which unbuilt ones appear. A press runs Build, which moves the view,
 * shows the preview and then opens the panel; HidePreview takes the preview away again unless the
 * building stands.
 */
using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Tweening;
using Brakmoor.Platform.UI;

namespace Brakmoor.Meta;

/// <summary>
/// One building spot of the village picture: the building's picture (a sibling named "Part"), and two
/// button looks, one for a building that can be afforded or is short of gold, one for a blocked one.
/// Pressing the spot glides the view to it and opens its panel with a half-seen preview of the building.
/// </summary>
public sealed class BuildingManager : Component
{
    public const string PictureName = "Part", PopState = "Pop";

    /// <summary>
    /// Written by UpdateStatus only; until then None matches no case in ShowStatus, which leaves
    /// the looks as they are.
    /// </summary>
    public BuildingStatus buildingStatus = BuildingStatus.None;
    /// <summary>
    /// May be left unassigned: ShowBuildingVisual then looks under the parent for a child named
    /// PictureName and keeps it.
    /// </summary>
    public GameObject? buildingVisual;
    /// <summary>
    /// Not looked up when missing; without it the preview shows at whatever opacity the picture
    /// already has.
    /// </summary>
    public CanvasGroup? buildingVisualCanvasGroup;
    public GameObject? buildingAvailableVisual;
    public GameObject? buildingUnavailableVisual;
    public Button? buildingButton;
    public VillageScrollManager? villageScrollManager;
    public VillageManager? villageManager;
    public BuildingData? currentBuildingData;

    public BuildingData? CurrentBuildingData => currentBuildingData;


    protected override void Awake()
    {
        if (buildingButton is null)
        {
            Log.Error($"Building button not assigned for {GameObject.Name}!");
            return;
        }
        buildingButton.OnClick.AddListener(Build);
        // Pairs the listener with its removal, so the button does not keep calling a destroyed
        // spot.
        UndoOnDestroy(buildingButton, b => b.OnClick.RemoveListener(Build));
    }

    /// <summary>
    /// Passing null keeps the manager from an earlier call; with none ever set, the status stays as
    /// it was and an error is logged.
    /// </summary>
    public void UpdateStatus(VillageManager? manager)
    {
        if (manager) villageManager = manager;
        if (currentBuildingData is null)
        {
            Log.Error($"CurrentBuildingData not intended for {GameObject.Name}!");
            return;
        }
        if (!villageManager)
        {
            Log.Error($"VillageManager not intended for {GameObject.Name}!");
            return;
        }
        buildingStatus = villageManager!.StatusOf(currentBuildingData);
        ShowStatus();
    }

    public void ShowStatus()
    {
        if (!buildingAvailableVisual || !buildingUnavailableVisual)
        {
            Log.Error($"Building status visuals not assigned for {GameObject.Name}!");
            return;
        }
        // The spot whose panel is open keeps its preview while the statuses move under it.
        bool previewed = villageManager && villageManager!.currentPreviewBuilding == this;
        // Call this once per refresh, because AllowedToShow advances the shared count.
        if (!AllowedToShow())
        {
            SetVisualActive(buildingAvailableVisual, false);
            SetVisualActive(buildingUnavailableVisual, false);
            if (!previewed) ShowBuildingVisual(false);
            return;
        }
        switch (buildingStatus)
        {
            case BuildingStatus.NotEnoughResources:
            case BuildingStatus.Available:
                SetVisualActive(buildingUnavailableVisual, false);
                ShowButtonVisual(buildingAvailableVisual);
                if (!previewed) ShowBuildingVisual(false);
                break;
            case BuildingStatus.Unavailable:
                SetVisualActive(buildingAvailableVisual, false);
                ShowButtonVisual(buildingUnavailableVisual);
                if (!previewed) ShowBuildingVisual(false);
                break;
            case BuildingStatus.Built:
                SetVisualActive(buildingAvailableVisual, false);
                SetVisualActive(buildingUnavailableVisual, false);
                // Runs even for a previewed spot: it restores full opacity, turning the half-seen
                // preview into the finished building.
                ShowBuildingVisual(true);
                break;
        }
    }

    /// <summary>Built spots always show; of the rest only the first <see cref="VillageManager.shownBuildingsCount"/> of a refresh.</summary>
    public bool AllowedToShow()
    {
        if (!villageManager)
        {
            Log.Error($"VillageManager not assigned for {GameObject.Name}!");
            return false;
        }
        if (buildingStatus is not (BuildingStatus.Unavailable or BuildingStatus.NotEnoughResources or BuildingStatus.Available)) return true;
        // Counting comes before comparing, so with a limit of 3 the third unbuilt spot gives 3 >=
        // 3 and shows, while the fourth gives 3 >= 4 and hides. Nothing here resets the count, and
        // a second call for the same spot uses up another place.
        villageManager!.currentShownBuildings++;
        return villageManager.shownBuildingsCount >= villageManager.currentShownBuildings;
    }

    /// <summary>Whether a button look shows at this spot (the bot and the hints ask).</summary>
    public bool ShowsButton => buildingAvailableVisual && buildingAvailableVisual!.ActiveSelf || buildingUnavailableVisual && buildingUnavailableVisual!.ActiveSelf;

    // ---- the click ----

    public void Build()
    {
        if (!villageManager || currentBuildingData is null)
        {
            Log.Error($"Cannot build {currentBuildingData?.buildingName} because VillageManager or BuildingData is not assigned for {GameObject.Name}!");
            return;
        }
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.Click();
        CenterViewOnSelf();
        ShowBuildingPreview();
        villageManager!.ShowBuildingPanel(currentBuildingData);
    }

    public void CenterViewOnSelf()
    {
        if (!villageScrollManager) return;
        // Aims at the parent, which also holds the picture, and falls back to the spot itself when
        // the parent is absent or not a RectTransform.
        villageScrollManager!.LerpToBuilding(Transform.Parent as RectTransform ?? Transform as RectTransform);
    }

    public void ShowBuildingPreview()
    {
        ShowBuildingVisual(true);
        // Must follow ShowBuildingVisual, which sets the opacity back to 1.
        SetBuildingVisualAlpha(0.5f);
    }

    public void HidePreview()
    {
        if (buildingStatus != BuildingStatus.Built) ShowBuildingVisual(false);
    }

    // ---- looks ----

    public static void SetVisualActive(GameObject? visual, bool active)
    {
        if (visual && visual!.ActiveSelf != active) visual.SetActive(active);
    }

    public static void ShowButtonVisual(GameObject? visual)
    {
        // A look already showing is left alone, so repeated refreshes do not replay the pop.
        if (!visual || visual!.ActiveSelf) return;
        visual.SetActive(true);
        Pop(visual.Transform);
    }

    public void ShowBuildingVisual(bool show)
    {
        if (!buildingVisual) buildingVisual = Transform.Parent?.Find(PictureName)?.GameObject;
        if (!buildingVisual) return;
        if (!show)
        {
            SetVisualActive(buildingVisual, false);
            return;
        }
        // Set before the early return below, so a picture already visible as a preview still
        // becomes opaque, without popping again.
        SetBuildingVisualAlpha(1f);
        if (buildingVisual!.ActiveSelf) return;
        buildingVisual.SetActive(true);
        Pop(buildingVisual.Transform);
    }

    public void SetBuildingVisualAlpha(float alpha)
    {
        if (buildingVisualCanvasGroup) buildingVisualCanvasGroup!.Alpha = alpha;
    }

    // What comes into sight springs up from small.
    private static void Pop(Transform t)
    {
        // Stops a pop still running, which would otherwise compete with the new one over the
        // scale.
        t.KillTweens();
        t.LocalScale = new Vector3(0.6f);
        t.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetTarget(t);
    }
}
