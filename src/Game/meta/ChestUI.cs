using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Meta;

/// <summary>
/// The chest reveal: each item's card appears in the middle, grows, pauses, flies into the grid and rests
/// slightly tilted; then Continue hands the items to the chest's receiving queue.
/// </summary>
public sealed class ChestUI : Component
{
    /// <summary>The main tutorial, told what the player does here; the boot hands it over.</summary>
    public ITutorialGuide? tutorial;

    public GameObject? panel;
    public ItemCardUI? itemCardTemplate;
    public RectTransform? grid;
    public RectTransform? cardsSpawnPoint;
    public Button? btn_Continue;
    public Label? titleText;
    public float finalCardScale = 0.5f;
    public float delayBetweenItems = 0.2f;
    public float scaleUpDuration = 0.3f;
    public float waitBeforeMove = 0.3f;
    public float moveToGridDuration = 0.5f;
    public float minRotation = -5f, maxRotation = 5f;

    /// <summary>Cards per row of the grid, and the room kept between two resting cards however they are tilted.</summary>
    public int gridColumns = 3;
    public float cardGap = 12f;

    public readonly List<ItemCardUI> spawnedItemCards = new();
    public ChestManager? chestManager;
    public EquipmentManager? equipmentManager;
    public int currentItemCount;

    /// <summary>Shown cards and their copies kept for the next reveal, so a reveal builds nothing once warmed.</summary>
    private readonly List<ItemCardUI> cardPool = new();
    private Vector3 cachedScaleSmall = new(0.5f, 0.5f, 1f);
    private readonly Vector3 cachedScaleNormal = Vector3.One;
    private WaitForSeconds? cachedWaitBeforeMove, cachedDelayBetweenItems;
    private float oneOverScaleUpDuration, oneOverMoveToGridDuration;
    private Vector2 gridStep;
    private Routine? appearRoutine;
    private bool prepared;

    public bool IsOpen => panel && panel!.ActiveInHierarchy;

    /// <summary>Continue is shown: every card has come to rest.</summary>
    public bool IsDone => btn_Continue && btn_Continue!.GameObject.ActiveSelf;

    // The reveal first wakes when the first chest opens, in play: its body is made with it, and its builder hands
    // Continue its listener.
    public ChestUI() => appearance = new Appearance(this);

    protected override void Start()
    {
        chestManager ??= ChestManager.instance;
        equipmentManager ??= EquipmentManager.instance;
        Prepare();
    }

    private void Prepare()
    {
        if (prepared) return;
        prepared = true;
        cachedScaleSmall = new Vector3(finalCardScale, finalCardScale, 1f);
        MakeWaits();
        oneOverScaleUpDuration = scaleUpDuration > 0f ? 1f / scaleUpDuration : float.MaxValue;
        oneOverMoveToGridDuration = moveToGridDuration > 0f ? 1f / moveToGridDuration : float.MaxValue;
        gridStep = RestingFootprint() + new Vector2(cardGap, cardGap);
    }

    private void MakeWaits()
    {
        cachedWaitBeforeMove ??= new WaitForSeconds(waitBeforeMove);
        cachedDelayBetweenItems ??= new WaitForSeconds(delayBetweenItems);
    }

    // The box a resting card fills at its largest tilt, so neighbours never touch whichever way each leans.
    private Vector2 RestingFootprint()
    {
        var size = itemCardTemplate ? ((RectTransform)itemCardTemplate!.Transform).Size * finalCardScale : Vector2.Zero;
        float tilt = MathF.Max(MathF.Abs(minRotation), MathF.Abs(maxRotation)) * MathF.PI / 180f;
        float cos = MathF.Cos(tilt), sin = MathF.Sin(tilt);
        return new Vector2(size.X * cos + size.Y * sin, size.Y * cos + size.X * sin);
    }

    public void ShowPanel(List<ItemEntity> items)
    {
        Prepare();
        if (panel) panel!.SetActive(true);
        if (btn_Continue) btn_Continue!.GameObject.SetActive(false);
        currentItemCount = items.Count;
        if (titleText)
        {
            if (items.Count == 1) titleText!.Text = "1 item";
            else
            {
                titleLine.Write($"{items.Count} items");
                titleText!.SetText(titleLine.Span);
            }
        }
        foreach (var card in spawnedItemCards) if (card) card.GameObject.SetActive(false);
        spawnedItemCards.Clear();
        if (appearRoutine is not null) StopRoutine(appearRoutine);
        appearRoutine = Appear(items).Start();
    }

    /// <summary>The letters of the longest title, a count of any size and " items".</summary>
    public const int TitleRoom = 17;

    // The title's count, written into kept letters: a chest revealed makes no text.
    private readonly LineBuffer titleLine = new(TitleRoom);

    public void HidePanel()
    {
        if (appearRoutine is not null) StopRoutine(appearRoutine);
        appearRoutine = null;
        if (panel) panel!.SetActive(false);
    }

    // The reveal runs in a kept body with its card's entrance, so a reveal makes no routine once warm.
    private Appearance? appearance;

    private Appearance Appear(List<ItemEntity> items) =>
        (appearance is not null && appearance.IsFreeFor(this) ? appearance : appearance = new Appearance(this)).Of(items);

    /// <summary>Each card in turn makes its entrance, a pause after each; after the last pause the continue button shows.</summary>
    internal sealed class Appearance(ChestUI ui) : KeptRoutine(ui)
    {
        private List<ItemEntity> items = null!;
        private int index, phase;
        // Yielded only by this body's runs: free whenever this body is.
        private readonly CardEntrance entrance = new(ui);

        public Appearance Of(List<ItemEntity> shown)
        {
            Begin();
            (items, index, phase) = (shown, 0, 0);
            return this;
        }

        protected override bool Step()
        {
            switch (phase)
            {
                case 0:
                    if (index < items.Count)
                    {
                        var card = ui.CardAt(index);
                        if (card is not null)
                        {
                            var equipment = ui.equipmentManager ? ui.equipmentManager!.playerEquipment : null;
                            card.Init(items[index], equipment ? equipment!.GetEquippedItem(items[index].EquipmentSlot) : null);
                            ui.spawnedItemCards.Add(card);
                            phase = 1;
                            return Yield(entrance.Of(card, ui.GridPosition(index, items.Count)));
                        }
                    }
                    phase = 2;
                    return Yield(ui.cachedDelayBetweenItems);
                case 1:
                    index++;
                    phase = 0;
                    return Yield(ui.cachedDelayBetweenItems);
                default:
                    if (ui.btn_Continue) ui.btn_Continue!.GameObject.SetActive(true);
                    ui.appearRoutine = null;
                    items = null!;
                    return false;
            }
        }
    }

    /// <summary>Where card i of n rests: rows of <see cref="gridColumns"/>, each row centred, from the top, the block centred in the grid.</summary>
    public Vector2 GridPosition(int index, int count)
    {
        int columns = Math.Max(1, gridColumns);
        int rows = (count + columns - 1) / columns;
        int row = index / columns;
        int inRow = row < rows - 1 ? columns : count - row * columns;
        float x = (index % columns - (inRow - 1) * 0.5f) * gridStep.X;
        float y = ((rows - 1) * 0.5f - row) * gridStep.Y;
        return new Vector2(x, y);
    }

    /// <summary>
    /// A card's entrance: shown small and clear at the spawn point, it shows the next frame, grows, waits, then
    /// moves to its place in the grid shrinking back, and rests there tilted at random. It ends where its card is gone.
    /// </summary>
    internal sealed class CardEntrance(ChestUI ui) : KeptRoutine(ui)
    {
        private ItemCardUI card = null!;
        private RectTransform rect = null!;
        private CanvasGroup group = null!;
        private Vector2 start, target;
        private float elapsed;
        private int phase;

        public CardEntrance Of(ItemCardUI shown, Vector2 place)
        {
            Begin();
            (card, target, phase) = (shown, place, 0);
            return this;
        }

        protected override bool Step()
        {
            while (true)
            {
                switch (phase)
                {
                    case 0:
                        rect = (RectTransform)card.Transform;
                        group = card.GetComponent<CanvasGroup>() ?? card.GameObject.AddComponent<CanvasGroup>();
                        start = ui.cardsSpawnPoint ? ui.cardsSpawnPoint!.AnchoredPosition : Vector2.Zero;
                        rect.LocalRotation = Quaternion.Identity;
                        rect.AnchoredPosition = start;
                        rect.LocalScale = ui.cachedScaleSmall;
                        group.Alpha = 0f;
                        card.GameObject.SetActive(true);
                        phase = 1;
                        return Yield(null);
                    case 1:
                        if (!card) return End();
                        group.Alpha = 1f;
                        card.SetAnimatorEnabled(true);
                        elapsed = 0f;
                        phase = 2;
                        continue;
                    case 2:
                        if (elapsed < ui.scaleUpDuration)
                        {
                            elapsed += Time.DeltaTime;
                            float t = MathF.Min(1f, Square(elapsed * ui.oneOverScaleUpDuration));
                            rect.LocalScale = Vector3.Lerp(ui.cachedScaleSmall, ui.cachedScaleNormal, t);
                            phase = 3;
                            return Yield(null);
                        }
                        rect.LocalScale = ui.cachedScaleNormal;
                        phase = 4;
                        return Yield(ui.cachedWaitBeforeMove);
                    case 3:
                        if (!card) return End();
                        phase = 2;
                        continue;
                    case 4:
                        if (!card) return End();
                        elapsed = 0f;
                        phase = 5;
                        continue;
                    case 5:
                        if (elapsed < ui.moveToGridDuration)
                        {
                            elapsed += Time.DeltaTime;
                            float t = MathF.Min(1f, Square(elapsed * ui.oneOverMoveToGridDuration));
                            rect.AnchoredPosition = start + (target - start) * t;
                            rect.LocalScale = Vector3.Lerp(ui.cachedScaleNormal, ui.cachedScaleSmall, t);
                            phase = 6;
                            return Yield(null);
                        }
                        rect.AnchoredPosition = target;
                        rect.LocalScale = ui.cachedScaleSmall;
                        float tilt = GameRandom.Range(ui.minRotation, ui.maxRotation);
                        rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180f);
                        return End();
                    default:
                        if (!card) return End();
                        phase = 5;
                        continue;
                }
            }
        }

        private bool End()
        {
            card = null!;
            rect = null!;
            group = null!;
            return false;
        }
    }

    private static float Square(float x) => x * x;

    /// <summary>
    /// Makes the cards of a reveal of this many items now, while the scene is built, so a reveal copies no
    /// card. A copy stays hidden and asleep until its reveal, as one made then would, with the fade its entrance uses;
    /// the waits between the cards are made now too.
    /// </summary>
    public void PrepareCards(int count)
    {
        MakeWaits();
        if (count <= 0) return;
        count = Math.Min(count, ChestContentRules.MaxItems);
        CardAt(count - 1);
        spawnedItemCards.EnsureCapacity(count);
        foreach (var card in cardPool)
            if (card.GetComponent<CanvasGroup>() is null) card.GameObject.AddComponent<CanvasGroup>();
    }

    private ItemCardUI? CardAt(int index)
    {
        while (cardPool.Count <= index)
        {
            if (!itemCardTemplate || !grid)
            {
                Log.Error("[ChestUI] No item card template or grid; the chest's items are not shown.");
                return null;
            }
            var copy = Instantiate(itemCardTemplate!, grid, false);
            copy.GameObject.Name = $"Chest Item {cardPool.Count + 1}";
            copy.GameObject.SetActive(false);
            cardPool.Add(copy);
        }
        return cardPool[index];
    }

    /// <summary>Continue: the reveal hides and the items go to the receiving queue.</summary>
    public void OnContinue()
    {
        HidePanel();
        var manager = chestManager ? chestManager : ChestManager.instance;
        if (manager) manager!.OnStartReceivingItemsFromChest();
        if (tutorial is { IsRunning: true }) tutorial.OnPressButtonInChest();
    }
}
