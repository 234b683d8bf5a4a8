using System.Collections;
using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.Tweening;
using Brakmoor.Platform.UI;

namespace Brakmoor.Meta;

/// <summary>
/// The village: its building spots and their statuses, the building panel and the purchase, the progress
/// bar, and the settler capacity and gold income of what stands. Only the stored building flags persist
/// (through the save): 1 built, −1 destroyed. A destroyed building must be raised again before any other.
/// A building is only ever bought while its status is <see cref="BuildingStatus.Available"/> and the
/// settlers it needs are held; the statuses are worked out again whenever the gold changes.
/// </summary>
public sealed class VillageManager : Component, IVillageCapacity
{
    private const string LogSource = "[VillageManager]";
    public const float HIDE_PANEL_DELAY = 0.2f;
    public const string ShowState = "Show", HideState = "Hide";

    /// <summary>Raised after every status refresh: the capacity and what can be afforded may have moved.</summary>
    public static event Action? BuildingStatusUpdated;

    event Action? IVillageCapacity.BuildingStatusUpdated
    {
        add => BuildingStatusUpdated += value;
        remove => BuildingStatusUpdated -= value;
    }

    public static VillageManager? instance;

    public int baseVillageCapacity = 5;
    public Transform? buildingsParent;
    public BuildingManager[] availableBuildings = [];
    public BuildingData? selectedBuildingData;
    public BuildingManager? currentPreviewBuilding;
    public GameObject? buildingInfoPanel;
    public Button? buildingAvailableButton;
    public GameObject? buildingUnavailableVisual;
    public Label? buildingPriceGoldText;
    public Label? buildingPricePeopleText;
    public Label? buildingNameText;
    public Image? buildingIconImage;
    public GameObject?[] priceGoldStatusIcons = new GameObject?[2];
    public GameObject?[] pricePeopleStatusIcons = new GameObject?[2];
    public Label? buildingGoldIncomeText;
    public Label? buildingPeopleIncomeText;
    /// <summary>Why a building cannot be raised yet (its requirements, a ruin to raise first).</summary>
    public Label? buildingBlockedText;
    public Button? hidePanelButton;
    public Image? progressBarFiller;
    public Label? progressBarText;
    /// <summary>The puff's picture; each puff is a new image of it, gone after <see cref="PuffSeconds"/>.</summary>
    public string? uiPuffFXSprite;
    public int shownBuildingsCount = 3;
    public int currentShownBuildings;
    public int settlersAmount = 10;
    public Economic? economicInstance;
    public SaveLoad? saveLoadInstance;
    public int totalBuildings;
    public int lastProgressPercent = -1;

    /// <summary>Seconds a puff lives: it has no particle system to time it.</summary>
    public const float PuffSeconds = 2f;
    private static readonly WaitForSeconds buildFXDelay = new(0.6f);
    private readonly WaitForSeconds hidePanelWait = new(HIDE_PANEL_DELAY);
    private Routine? disablePanelRoutine;

    /// <summary>Raised with the spot after its panel opens and after its building is bought (the village's hints follow them).</summary>
    public event Action<BuildingManager>? OnBuildingPanelOpened;
    /// <summary>Raised with the building's internal name after each purchase (analytics hears it).</summary>
    public event Action<string>? OnBuildingBuilt;
    public event Action<BuildingManager>? OnBuildingPurchased;

    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
    }

    /// <summary>Runs when the scene starts: takes the wallet and the save, binds the panel's buttons and collects the spots.</summary>
    protected override void Start()
    {
        if (!economicInstance) economicInstance = Economic.instance;
        if (!saveLoadInstance) saveLoadInstance = SaveLoad.instance;
        if (buildingAvailableButton is { } build)
        {
            build.OnClick.AddListener(TryBuildBuilding);
            UndoOnDestroy(build, b => b.OnClick.RemoveListener(TryBuildBuilding));
        }
        if (hidePanelButton is { } hide)
        {
            hide.OnClick.AddListener(HideBuildingPanel);
            UndoOnDestroy(hide, b => b.OnClick.RemoveListener(HideBuildingPanel));
        }
        CollectBuildings();
        if (economicInstance is { } wallet)
        {
            wallet.OnGoldChanged += OnGoldChanged;
            UndoOnDestroy(wallet, s => s.OnGoldChanged -= OnGoldChanged);
            wallet.OnSettlersChanged += OnGoldChanged;
            UndoOnDestroy(wallet, s => s.OnSettlersChanged -= OnGoldChanged);
        }
        StartRoutine(RefreshAtEndOfFirstFrame());
    }

    protected override void OnDestroy() => Singletons.Release(ref instance, this);

    /// <summary>The game's reset between scenes and tests.</summary>
    public static void ResetStatics() => BuildingStatusUpdated = null;

    // Escape, the back key, closes an open panel as its own button does.
    protected override void Update()
    {
        if (IsPanelOpen && Input.GetKeyDown(Key.Escape)) HideBuildingPanel();
    }

    private IEnumerator RefreshAtEndOfFirstFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        if (!saveLoadInstance) Log.Error($"{LogSource} SaveLoad instance is NULL!");
        UpdateBuildsStatus();
    }

    // A spot that showed its buyable look while gold was short must not stay buyable once gold comes;
    // an open panel follows the settlers too.
    private void OnGoldChanged(CurrencyChangedEventArgs e) => UpdateBuildsStatus();

    private void CollectBuildings()
    {
        if (buildingsParent is null)
        {
            Log.Warning("buildingsParent not assigned!");
            availableBuildings = [];
        }
        else availableBuildings = buildingsParent.GameObject.GetComponentsInChildren<BuildingManager>(includeInactive: true);
        totalBuildings = 0;
        foreach (var spot in availableBuildings)
            if (spot && spot.CurrentBuildingData is not null) totalBuildings++;
    }

    // ---- queries ----

    public bool IsBuildingBuilt(int id) => saveLoadInstance && saveLoadInstance!.IsBuildingBuilt(id);

    public bool IsBuildingDestroyed(int id) => saveLoadInstance && saveLoadInstance!.IsBuildingDestroyed(id);

    public bool HasDestroyedBuildings()
    {
        foreach (var spot in availableBuildings)
            if (spot && spot.CurrentBuildingData is { } b && IsBuildingDestroyed(b.Id)) return true;
        return false;
    }

    public int GetBuildingGoldCost(BuildingData data) => economicInstance ? economicInstance!.GetGoldValueFromUpgradePercent(data.goldCost) : 0;

    public int GetBuildingGoldIncome(BuildingData data) => economicInstance ? economicInstance!.GetGoldValueFromUpgradePercent(data.goldIncome) : 0;

    /// <summary>Every required building stands; a building without a requirements list is never buildable.</summary>
    public bool CanBuildBuilding(BuildingData? data)
    {
        if (data?.requirements is null) return false;
        foreach (var required in data.requirements)
            if (required is not null && !IsBuildingBuilt(required.Id)) return false;
        return true;
    }

    /// <summary>A building's status now, by the first rule that holds.</summary>
    public BuildingStatus StatusOf(BuildingData data)
    {
        if (IsBuildingBuilt(data.Id)) return BuildingStatus.Built;
        if (HasDestroyedBuildings() && !IsBuildingDestroyed(data.Id)) return BuildingStatus.Unavailable;
        if (!economicInstance || !economicInstance!.IsEnoughGold(GetBuildingGoldCost(data))) return BuildingStatus.NotEnoughResources;
        return CanBuildBuilding(data) ? BuildingStatus.Available : BuildingStatus.Unavailable;
    }

    /// <summary>Whether the building may be bought now: available, and its settlers held.</summary>
    public bool CanPurchase(BuildingData data) =>
        StatusOf(data) == BuildingStatus.Available && economicInstance!.IsEnoughSettlers(data.peopleCost);

    public int GetCapacity()
    {
        int capacity = baseVillageCapacity;
        foreach (var spot in availableBuildings)
            if (spot && spot.CurrentBuildingData is { } b && IsBuildingBuilt(b.Id)) capacity += b.peopleIncome;
        return capacity;
    }

    /// <summary>The gold paid after a level end: each standing building's income, each with its own floor of 1.</summary>
    public int GetTotalGoldIncome()
    {
        int total = 0;
        foreach (var spot in availableBuildings)
            if (spot && spot.CurrentBuildingData is { } b && IsBuildingBuilt(b.Id)) total += GetBuildingGoldIncome(b);
        return total;
    }

    /// <summary>Some unbuilt building whose requirements stand could be paid now (the menu's badge).</summary>
    public bool CanAffordAnyBuilding()
    {
        if (!economicInstance) return false;
        foreach (var spot in availableBuildings)
        {
            if (!spot || spot.CurrentBuildingData is not { } b || IsBuildingBuilt(b.Id)) continue;
            if (economicInstance!.IsEnoughGold(GetBuildingGoldCost(b)) && economicInstance.IsEnoughSettlers(b.peopleCost) && CanBuildBuilding(b)) return true;
        }
        return false;
    }

    public int GetFirstUnbuiltBuildingGoldCost()
    {
        foreach (var spot in availableBuildings)
            if (spot && spot.CurrentBuildingData is { } b && !IsBuildingBuilt(b.Id)) return GetBuildingGoldCost(b);
        return 0;
    }

    public BuildingManager? FindBuildingManager(int buildingId)
    {
        foreach (var spot in availableBuildings)
            if (spot && spot.CurrentBuildingData?.Id == buildingId) return spot;
        return null;
    }

    /// <summary>A standing building chosen uniformly: the n-th built spot replaces the pick when a draw from [0, n) is 0.</summary>
    public BuildingManager? GetRandomBuiltBuilding()
    {
        BuildingManager? chosen = null;
        int n = 0;
        foreach (var spot in availableBuildings)
        {
            if (!spot || spot.CurrentBuildingData is not { } b || !IsBuildingBuilt(b.Id)) continue;
            n++;
            if (GameRandom.Range(0, n) == 0) chosen = spot;
        }
        return chosen;
    }

    public int CountBuilt()
    {
        int built = 0;
        foreach (var spot in availableBuildings)
            if (spot && spot.CurrentBuildingData is { } b && IsBuildingBuilt(b.Id)) built++;
        return built;
    }

    // ---- statuses ----

    /// <summary>Works out every spot's status and look, then tells the listeners and redraws the bar.</summary>
    public void UpdateBuildsStatus()
    {
        currentShownBuildings = 0;
        int built = 0;
        foreach (var spot in availableBuildings)
        {
            if (!spot) continue;
            if (spot.CurrentBuildingData is null)
            {
                Log.Warning($"BuildingManager on {spot.GameObject.Name} not assigned BuildingData!");
                continue;
            }
            spot.UpdateStatus(this);
            if (spot.buildingStatus == BuildingStatus.Built) built++;
        }
        Listeners.Raise(BuildingStatusUpdated, "VillageManager");
        DrawProgress(built);
        // An open panel follows the wallet too.
        if (selectedBuildingData is not null && buildingInfoPanel && buildingInfoPanel!.ActiveSelf && disablePanelRoutine is null)
            UpdateBuildingPanel(selectedBuildingData);
    }

    public void UpdateProgressBar() => DrawProgress(CountBuilt());

    private void DrawProgress(int built)
    {
        if (!progressBarFiller && !progressBarText) return;
        float fraction = totalBuildings < 1 ? 0f : built / (float)totalBuildings;
        int percent = (int)MathF.Round(fraction * 100f, MidpointRounding.ToEven);
        if (percent == lastProgressPercent) return;
        lastProgressPercent = percent;
        if (progressBarFiller) progressBarFiller!.FillAmount = fraction;
        if (progressBarText) progressBarText!.Text = $"{percent}%";
    }

    // ---- the panel ----

    public void ShowBuildingPanel(BuildingData data)
    {
        if (!buildingInfoPanel)
        {
            Log.Error("Building info panel not assigned!");
            return;
        }
        var spot = FindBuildingManager(data.Id);
        if (currentPreviewBuilding && currentPreviewBuilding != spot && currentPreviewBuilding!.buildingStatus != BuildingStatus.Built)
            currentPreviewBuilding.HidePreview();
        currentPreviewBuilding = spot;
        selectedBuildingData = data;
        StopPanelDeactivation();
        buildingInfoPanel!.SetActive(true);
        PlayPanel(ShowState);
        PlaySound(SoundsManager.SoundId.ItemCard);
        UpdateBuildingPanel(data);
        if (spot) Listeners.Raise(OnBuildingPanelOpened, spot!, "VillageManager");
    }

    public void UpdateBuildingPanel(BuildingData data)
    {
        int cost = GetBuildingGoldCost(data);
        if (buildingPriceGoldText) buildingPriceGoldText!.Text = NumberFormatter.FormatNumber(cost);
        if (buildingPricePeopleText) buildingPricePeopleText!.Text = NumberFormatter.FormatNumber(data.peopleCost);
        if (buildingNameText) buildingNameText!.Text = data.GetDisplayName();
        if (buildingIconImage) buildingIconImage!.SetSprite(data.buildingIcon);
        if (buildingGoldIncomeText) buildingGoldIncomeText!.Text = "+" + NumberFormatter.FormatNumber(GetBuildingGoldIncome(data));
        if (buildingPeopleIncomeText) buildingPeopleIncomeText!.Text = "+" + NumberFormatter.FormatNumber(data.peopleIncome);
        bool goldOk = economicInstance && economicInstance!.IsEnoughGold(cost);
        bool settlersOk = economicInstance && economicInstance!.IsEnoughSettlers(data.peopleCost);
        ShowPair(priceGoldStatusIcons, goldOk);
        ShowPair(pricePeopleStatusIcons, settlersOk);
        var status = StatusOf(data);
        bool buyable = goldOk && settlersOk && status == BuildingStatus.Available;
        if (buildingAvailableButton) buildingAvailableButton!.Interactable = buyable;
        if (buildingUnavailableVisual) buildingUnavailableVisual!.SetActive(!buyable);
        if (buildingBlockedText) buildingBlockedText!.Text = BlockedReason(data, status);
    }

    /// <summary>What stands in the way beyond the price: a ruin to raise first, or the buildings it needs.</summary>
    public string BlockedReason(BuildingData data, BuildingStatus status)
    {
        if (status == BuildingStatus.Built) return "Already standing";
        if (HasDestroyedBuildings() && !IsBuildingDestroyed(data.Id)) return "Raise the ruined building first";
        if (data.requirements is null) return "Cannot be built";
        var missing = new List<string>();
        foreach (var required in data.requirements)
            if (required is not null && !IsBuildingBuilt(required.Id)) missing.Add(required.GetDisplayName());
        return missing.Count == 0 ? "" : "Needs " + string.Join(", ", missing);
    }

    private static void ShowPair(GameObject?[] icons, bool met)
    {
        if (icons.Length < 2 || !icons[0] || !icons[1]) return;
        icons[0]!.SetActive(!met);
        icons[1]!.SetActive(met);
    }

    public void HideBuildingPanel()
    {
        if (!buildingInfoPanel)
        {
            Log.Error("Building info panel not assigned!");
            return;
        }
        HidePreview();
        PlayPanel(HideState);
        selectedBuildingData = null;
        StopPanelDeactivation();
        disablePanelRoutine = StartRoutine(DeactivatePanel());
        PlaySound(SoundsManager.SoundId.ItemCard);
    }

    public void HideBuildingPanelImmediate()
    {
        if (!buildingInfoPanel || !buildingInfoPanel!.ActiveSelf) return;
        StopPanelDeactivation();
        HidePreview();
        buildingInfoPanel.SetActive(false);
        selectedBuildingData = null;
    }

    public bool IsPanelOpen => buildingInfoPanel && buildingInfoPanel!.ActiveSelf && disablePanelRoutine is null;

    private void HidePreview()
    {
        if (currentPreviewBuilding && currentPreviewBuilding!.buildingStatus != BuildingStatus.Built) currentPreviewBuilding.HidePreview();
        currentPreviewBuilding = null;
    }

    private void StopPanelDeactivation()
    {
        if (disablePanelRoutine is null) return;
        StopRoutine(disablePanelRoutine);
        disablePanelRoutine = null;
    }

    private IEnumerator DeactivatePanel()
    {
        yield return hidePanelWait;
        buildingInfoPanel?.SetActive(false);
        disablePanelRoutine = null;
    }

    // The panel grows in from the middle and shrinks away, in the 0.2 s before it is hidden.
    private void PlayPanel(string state)
    {
        var t = buildingInfoPanel!.Transform;
        t.KillTweens();
        if (state == ShowState)
        {
            t.LocalScale = new Vector3(0.85f);
            t.TweenScale(1f, 0.18f).SetEase(Ease.OutBack).SetTarget(t);
        }
        else t.TweenScale(0.85f, HIDE_PANEL_DELAY).SetEase(Ease.InQuad).SetTarget(t);
    }

    // ---- purchase ----

    /// <summary>The panel's build button: spends the gold and raises the building, only while it may be bought.</summary>
    public void TryBuildBuilding()
    {
        var selected = selectedBuildingData;
        if (selected is null)
        {
            Log.Error("BuildingData is null!");
            return;
        }
        if (!economicInstance)
        {
            Log.Warning("economicInstance == null for building: " + selected.buildingName);
            return;
        }
        int cost = GetBuildingGoldCost(selected);
        if (!economicInstance!.IsEnoughGold(cost))
        {
            Log.Warning("Not enough gold to build " + selected.buildingName);
            return;
        }
        if (!economicInstance.IsEnoughSettlers(selected.peopleCost))
        {
            Log.Warning("Not enough settlers to build " + selected.buildingName);
            return;
        }
        var status = StatusOf(selected);
        if (status != BuildingStatus.Available)
        {
            Log.Warning($"{selected.buildingName} cannot be built now ({status}): {BlockedReason(selected, status)}");
            return;
        }
        var spot = currentPreviewBuilding;
        economicInstance.TakeGold(cost);
        if (saveLoadInstance) saveLoadInstance!.BuildingBuilt(selected.Id);
        Listeners.Raise(OnBuildingBuilt, selected.buildingName, "VillageManager");
        Log.Info($"{LogSource} Built {selected.buildingName} for {cost} gold.");
        SpawnBuildFX();
        HideBuildingPanel();
        UpdateBuildsStatus();
        if (spot) Listeners.Raise(OnBuildingPurchased, spot!, "VillageManager");
    }

    private void SpawnBuildFX()
    {
        if (uiPuffFXSprite is null || !currentPreviewBuilding || currentPreviewBuilding!.Transform is not RectTransform rt) return;
        StartRoutine(BuildFXLater(rt.Parent, rt.AnchoredPosition, rt.SizeDelta));
    }

    private IEnumerator BuildFXLater(Transform? parent, Vector2 position, Vector2 size)
    {
        yield return buildFXDelay;
        PlaySound(SoundsManager.SoundId.Building);
        if (parent is not null) Puff(parent, position, size);
    }

    // ---- destruction ----

    public void DestroyBuilding(BuildingManager? spot)
    {
        if (!spot || spot!.CurrentBuildingData is not { } data) return;
        if (saveLoadInstance) saveLoadInstance!.DestroyBuilding(data.Id);
        Log.Info($"{LogSource} {data.buildingName} was destroyed.");
        UpdateBuildsStatus();
    }

    public void SpawnDestroyFX(BuildingManager? spot)
    {
        PlaySound(SoundsManager.SoundId.DestroyBuilding);
        if (uiPuffFXSprite is null || !spot || spot!.Transform is not RectTransform rt || rt.Parent is null) return;
        Puff(rt.Parent, rt.AnchoredPosition, rt.SizeDelta);
    }

    /// <summary>A puff of dust at a spot: it swells and fades, and is gone after <see cref="PuffSeconds"/>.</summary>
    private void Puff(Transform parent, Vector2 position, Vector2 size)
    {
        var rt = UiBuilder.Rect(parent, "Puff", size * 1.6f, position);
        var image = UiBuilder.Image(rt, uiPuffFXSprite!, Color.White);
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        rt.LocalScale = new Vector3(0.4f);
        rt.TweenScale(1.3f, 0.6f).SetEase(Ease.OutQuad).SetTarget(rt);
        image.TweenFade(0f, 0.8f).SetDelay(0.4f).SetTarget(rt);
        Destroy(rt.GameObject, PuffSeconds);
    }

    // ---- developer ----

    public void AddSettlersDebug()
    {
        if (economicInstance) economicInstance!.AddSettlers(settlersAmount);
    }

    public void TakeSettlersDebug()
    {
        if (economicInstance) economicInstance!.TakeSettlers(settlersAmount);
    }

    private static void PlaySound(SoundsManager.SoundId id)
    {
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.PlaySound(id);
    }
}
