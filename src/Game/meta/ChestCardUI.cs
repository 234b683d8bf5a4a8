using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;

namespace Brakmoor.Meta;

/// <summary>
/// One chest slot card: the chest's picture and rarity and, while it waits, a countdown and an ad button that
/// opens it at once; when it is ready, an open button. The level-complete panel shows a chest on one with no slot.
/// </summary>
public sealed class ChestCardUI : Component
{
    /// <summary>The main tutorial, told what the player does here; the boot hands it over.</summary>
    public ITutorialGuide? tutorial;

    public Image? chestIcon;
    public Label? chestRarityText;
    public Image? rarityHolder, rarityFrameHolder, rarityIconBGHolder;
    public GameObject?[] activeChestObjects = [];
    public Label? timerText;
    public GameObject? timerTextObject;
    public GameObject? rvButtonObject;
    public GameObject? openButtonObject;
    public Button? openButton;
    public RewardedAdButton? rewardedAdButton;
    // Made once (a copy makes its own): the card listens again each time the chests show.
    private Action<bool>? onAdResult;

    /// <summary>Shown instead of the chest when the slot is empty.</summary>
    public GameObject? emptyObject;

    public ChestManager? chestManager;
    public int slotIndex = -1;
    public ReceivedChest? currentChest;
    public int lastDisplayedSeconds = -1;

    protected override void Awake()
    {
        if (openButton) openButton!.OnClick.AddListener(onOpen is not null && ReferenceEquals(onOpen.Target, this) ? onOpen : onOpen = OpenChest);
    }

    private static readonly Action<RewardedAdButton, Action<bool>> StopHearingAd =
        Subscriptions.Kept<RewardedAdButton, Action<bool>>(static (b, h) => b.OnAdResult -= h);

    // Declared, so that the undo above is made before the first card is built rather than when the slots first show.
    static ChestCardUI() { }

    // Made with the card, with the room for its undo: the slots first shown in play, and each showing after, subscribe
    // without making a delegate (a copy makes its own).
    public ChestCardUI()
    {
        onAdResult = OnAdResult;
        onOpen = OpenChest;
        ReserveUndos(onDestroy: 0, onDisable: 1);
    }

    private Action? onOpen;

    protected override void OnEnable()
    {
        if (rewardedAdButton)
        {
            rewardedAdButton!.OnAdResult += onAdResult ??= OnAdResult;
            UndoOnDisable(rewardedAdButton!, onAdResult, StopHearingAd);
        }
    }

    public void InitChest(Sprite? chestSprite, ItemRarity rarity, int index)
    {
        slotIndex = index;
        lastDisplayedSeconds = -1;
        currentChest = null;
        if (chestSprite is null)
        {
            SetActive(activeChestObjects, false);
            SetActive(emptyObject, true);
            UpdateTimerVisibility();
            return;
        }
        if (chestIcon) chestIcon!.Sprite = chestSprite;
        if (chestRarityText) chestRarityText!.Text = ItemDetails.RarityName(rarity);
        var database = ItemsDatabase.instance;
        if (database)
        {
            var colour = database!.GetColorByRarity(rarity);
            Tint(rarityHolder, colour);
            // The rarity's word sits on its band.
            if (chestRarityText) chestRarityText!.Color = Label.InkFor(colour);
            Tint(rarityFrameHolder, colour);
            Tint(rarityIconBGHolder, colour);
        }
        SetActive(activeChestObjects, true);
        SetActive(emptyObject, false);
        var manager = Manager;
        if (manager && index >= 0 && index < manager!.receivedChests.Count) currentChest = manager.receivedChests[index];
        UpdateTimerVisibility();
    }

    public void UpdateTimerVisibility()
    {
        if (currentChest is null)
        {
            SetActive(timerTextObject, false);
            SetActive(rvButtonObject, false);
            SetActive(openButtonObject, false);
            return;
        }
        bool ready = currentChest.IsReady();
        bool ads = ChestManager.AreRewardedAdsAvailable();
        SetActive(timerTextObject, ads && !ready);
        SetActive(rvButtonObject, ads && !ready);
        SetActive(openButtonObject, ready);
    }

    protected override void Update()
    {
        if (currentChest is null) return;
        var manager = Manager;
        var left = manager ? manager!.GetTimeLeft(slotIndex) : currentChest.Remaining();
        int seconds = (int)left.TotalSeconds;
        if (seconds > 0)
        {
            if (seconds == lastDisplayedSeconds) return;
            lastDisplayedSeconds = seconds;
            if (timerText) timerText!.Text = FormatTime(left);
            // A chest can stop waiting at once (ads switched off); the holders follow each whole second.
            UpdateTimerVisibility();
            return;
        }
        UpdateTimerVisibility();
    }

    /// <summary>"1h 05m 03s", "29m 59s", "9s": whole parts, truncated.</summary>
    public static string FormatTime(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        if (remaining.TotalHours >= 1) return $"{(int)remaining.TotalHours}h {remaining.Minutes:D2}m {remaining.Seconds:D2}s";
        if (remaining.TotalMinutes >= 1) return $"{(int)remaining.TotalMinutes}m {remaining.Seconds:D2}s";
        return $"{remaining.Seconds}s";
    }

    /// <summary>The open button: the slot's chest is opened when it is ready.</summary>
    public void OpenChest()
    {
        if (slotIndex < 0) return;
        if (currentChest is not null && !currentChest.IsReady()) return;
        var manager = Manager;
        if (!manager) return;
        int index = slotIndex;
        if (manager!.IsBusy) return;
        manager.OpenChestAtIndex(index);
        currentChest = null;
        slotIndex = -1;
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.PlaySound(SoundsManager.SoundId.OpenChest);
        if (tutorial is { IsRunning: true }) tutorial.NextStep(ITutorialGuide.ChestOpenedStep);
    }

    /// <summary>The ad button's result: a watched ad makes the chest ready and opens it.</summary>
    public void OnAdResult(bool rewarded)
    {
        if (!rewarded) return;
        var manager = Manager;
        if (currentChest is not null && manager) manager!.UnlockNow(slotIndex);
        UpdateTimerVisibility();
        OpenChest();
    }

    private ChestManager? Manager => chestManager ? chestManager : ChestManager.instance;

    private static void Tint(Image? image, Color colour)
    {
        if (image) image!.Color = colour;
    }

    private static void SetActive(GameObject? target, bool active)
    {
        if (target && target!.ActiveSelf != active) target.SetActive(active);
    }

    private static void SetActive(GameObject?[] targets, bool active)
    {
        foreach (var target in targets) SetActive(target, active);
    }
}
