/*
 * Carries one village event from a level's end to its collected result. LevelBus signals reach
 * ShowEvent, which picks an event, fixes its gold amounts, saves it and starts a Showing that
 * waits for the village page, pays income and brings up the card. A swipe runs Choose, which rolls
 * the option, saves the roll and fills the result cards; GetRewards, or an ad's result, then
 * applies it and clears the record. currentEvent, waitingForChoice, incomesOwed and the rolled
 * fields are shared by these steps and copied to the save by StorePending, so they must be set
 * before it is called. ResumeSaved enters the same path at the point the record describes.
 */
using System.Collections;
using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.Tweening;
using Brakmoor.Platform.UI;

namespace Brakmoor.Meta;

/// <summary>
/// The village event after every story level's end, won or lost: one event that fits the village is
/// prepared and waits for the village page. There the buildings' income comes in with flying coins, the
/// event's card offers two options decided by a swipe (left option one, right option two), the chosen
/// option's gold, settlers and destruction are rolled and shown on up to two result cards, and applied on
/// Collect. A rewarded ad can take the negative results away (offered on every third result that has one)
/// or double the gains, and another brings an extra event. The waiting event is kept in the save until it
/// is collected, so a quit between the level's end and the visit loses nothing and rolls nothing again.
/// </summary>
public sealed class VillageManagerEvents : Component
{
    private const string LogSource = "[VillageEvents]";
    /// <summary>
    /// The key of the waiting event in the save. A renamed key would leave events already stored
    /// under the old one unfound.
    /// </summary>
    public const string PendingKey = "VillagePendingEvent";
    public const string NoEffect = "No effect", NoNegativeEffect = "No negative effect";
    public const string RemoveNegativeText = "Remove negative", DoubleText = "Get 2x";
    public const string PositiveHeader = "Positive", NegativeHeader = "Negative";
    public const string DestroyedSuffix = " will be destroyed!";

    public static VillageManagerEvents? instance;

    public SwipeDecisionUI? swipeDecisionUI;
    public ParticleEmitter? particleEmitter;
    public GameObject? villagePanel;
    public CanvasGroup? villagePanelCanvasGroup;
    /// <summary>Covers the menu's bar too while the income comes in, so the page is not left half-way.</summary>
    public GameObject? incomeBlocker;
    public GameObject? selectPanel;
    public VillageEvent[] villageEvents = [];
    public VillageEvent? currentEvent;
    public Label? eventNameText;
    public Label? oneEventNameText, leftArrowEventNameText;
    public Image? oneEventIcon;
    public OptionEffectUI oneEffects = new();
    public Label? twoEventNameText, rightArrowEventNameText;
    public Image? twoEventIcon;
    public OptionEffectUI twoEffects = new();
    public Button? resultButton;
    public GameObject? resultPanel;
    public string resultStandartGoldIcon = "UI/Coin";
    public string resultStandartSurvivorIcon = "UI/Settler";
    /// <summary>
    /// The length of this array is the number of result cards. SetCard writes cardIsPositive at the
    /// same index without a length check, so this array must not become the longer of the two.
    /// </summary>
    public GameObject?[] resultCards = new GameObject?[2];
    public Image?[] resultCardBorders = new Image?[2];
    public Image?[] resultCardImageHolders = new Image?[2];
    public Image?[] resultCardHeaders = new Image?[2];
    public Label?[] resultCardHeaderTexts = new Label?[2];
    /// <summary>
    /// Index 0 is the negative colour and index 1 the positive one, as SetResultCardStyle reads
    /// them.
    /// </summary>
    public Color[] resultColors = [Color.FromHex("#A8432F"), Color.FromHex("#4F7A2E")];
    public Label?[] resultEventText = new Label?[2];
    public Image?[] resultEventImages = new Image?[2];
    public string resultDefaultIcon = "UI/Check";
    public IRewardedOffer? rewardedAdButton;
    public Label? rewardedAdButtonText;
    public IRewardedOffer? extraEventAdButton;
    public Color positiveColor = new(0.27f, 0.35f, 0.16f, 1f);
    public Color negativeColor = new(0.43f, 0.2f, 0.12f, 1f);
    public GameObject? attentionIcon;
    public VillageScrollManager? villageScrollManager;
    public GameObject? demonUIGO;
    public VillageManager? villageManager;
    public Economic? economic;

    /// <summary>
    /// The swiped option, 0 or 1. It means something once waitingForChoice is false; while an event
    /// waits, the record holds -1 in its place.
    /// </summary>
    public int optionIndex;
    /// <summary>
    /// The rolled gold, signed: a gain is positive, a loss negative, and 0 means the effect missed
    /// or there was nothing to lose. survivorsChange follows the same rule.
    /// </summary>
    public int goldChange;
    public int survivorsChange;
    /// <summary>
    /// The rolled targets. Roll sets at most one of the two: the action building when the option
    /// names one, otherwise a random built one.
    /// </summary>
    public BuildingManager? buildingToDestroy, actionBuildingToDestroy;
    public bool hasNegativeCard;
    /// <summary>
    /// Set before results are applied and reset when new cards are filled. The amounts themselves
    /// are not zeroed on applying, so this flag is what stops a second payment.
    /// </summary>
    public bool rewardsClaimed;
    /// <summary>
    /// Where the gold and settlers cards landed, so that doubling can rewrite their texts; -1 when
    /// the option has no such effect.
    /// </summary>
    public int goldCardIndex = -1, survivorsCardIndex = -1;
    /// <summary>
    /// Gold for option one and option two, worked out once when the event is prepared. The card,
    /// the roll and the save use these same numbers, even if the economy changes in between.
    /// </summary>
    public int[] preCalculatedGold = [0, 0];
    public bool[] cardIsPositive = [false, false];
    public int negativeEventSeenCount;

    private static readonly WaitForSeconds destroyBuildingDelay = new(0.7f);
    private static readonly WaitForSeconds demonUIHideDelay = new(3f);
    private readonly WaitForSeconds resultDelay = new(0.5f), autoCollectDelay = new(0.8f);
    /// <summary>
    /// The waits of one showing: with buildings the card comes 0.2 + 1.2 + 1 = 2.4 seconds after
    /// the page is seen, without them after 1 second.
    /// </summary>
    private readonly WaitForSeconds incomeLead = new(0.2f), coinFlight = new(1.2f), settle = new(1f);
    private Routine? demonUIRoutine;
    // The chosen option's results on their way to the screen: a new event stops them, so they never come back over its card.
    private Routine? resultsRoutine;
    /// <summary>
    /// Keeps Subscribe and Unsubscribe in pairs: OnDisable followed by OnDestroy releases the
    /// listeners once, and a repeated Subscribe adds none twice.
    /// </summary>
    private bool subscribed;
    // An event waits for its choice from its preparation until its card is swiped.
    private bool waitingForChoice;
    /// <summary>
    /// Level ends whose income is not paid yet. ShowEvent raises it, PayIncome lowers it, and the
    /// saved copy lets a restart pay what a quit cut short.
    /// </summary>
    private int incomesOwed;

    /// <summary>An event was prepared since the scene started (the card may long be decided).</summary>
    public bool HasActiveEvent => currentEvent is not null;

    /// <summary>An event's card waits to be swiped: the village's hint asks this, not <see cref="HasActiveEvent"/>.</summary>
    public bool IsEventWaitingForChoice => waitingForChoice;

    /// <summary>Raised when an event's card comes up, and when its results are collected (the village's hints follow them).</summary>
    public event Action? OnEventCardShown;
    public event Action? OnRewardsCollected;

    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
        if (!villageManager) villageManager = VillageManager.instance;
        if (!economic) economic = Economic.instance;
        // An event comes and goes in play: its record's entry is made with the scene.
        StoredSettings.Reserve(PendingKey);
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy()
    {
        Unsubscribe();
        Singletons.Release(ref instance, this);
    }

    protected override void Start()
    {
        // A second try for the managers that Awake could not find yet. It must come before
        // ResumeSaved, which looks up the saved buildings through villageManager.
        if (!villageManager) villageManager = VillageManager.instance;
        if (!economic) economic = Economic.instance;
        ShowAttentionIcon(false);
        if (resultButton is { } collect)
        {
            collect.OnClick.AddListener(GetRewards);
            UndoOnDestroy(collect, b => b.OnClick.RemoveListener(GetRewards));
        }
        ResumeSaved();
    }

    // The undos of what Subscribe subscribed to, released by Unsubscribe.
    private readonly Subscriptions listeners = new();

    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        if (swipeDecisionUI)
        {
            swipeDecisionUI!.OnSwipeLeft += SwipeLeft;
            listeners.Add(swipeDecisionUI, s => s!.OnSwipeLeft -= SwipeLeft);
            swipeDecisionUI.OnSwipeRight += SwipeRight;
            listeners.Add(swipeDecisionUI, s => s.OnSwipeRight -= SwipeRight);
        }
        LevelBus.LevelCompleted += OnLevelComplete;
        listeners.Add(() => LevelBus.LevelCompleted -= OnLevelComplete);
        LevelBus.LevelLost += OnLevelLost;
        listeners.Add(() => LevelBus.LevelLost -= OnLevelLost);
        if (rewardedAdButton is not null)
        {
            rewardedAdButton.OnAdResult += OnAdResult;
            listeners.Add(rewardedAdButton, s => s.OnAdResult -= OnAdResult);
        }
        if (extraEventAdButton is not null)
        {
            extraEventAdButton.OnAdResult += OnExtraEventAdResult;
            listeners.Add(extraEventAdButton, s => s.OnAdResult -= OnExtraEventAdResult);
            extraEventAdButton.OnAdStarted += OnExtraEventAdStarted;
            listeners.Add(extraEventAdButton, s => s.OnAdStarted -= OnExtraEventAdStarted);
        }
    }

    /// <summary>
    /// Releases what Subscribe recorded in listeners; a listener added there without its undo would
    /// outlive a disabled page.
    /// </summary>
    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        listeners.Release();
    }

    public void OnLevelComplete(bool showReward)
    {
        // A completed level without a reward prepares no event and owes no income.
        if (showReward) ShowEvent(true);
    }

    public void OnLevelLost() => ShowEvent(true);

    public void ShowAttentionIcon(bool show) => attentionIcon?.SetActive(show);

    // ---- choosing ----

    public VillageEvent? GetRandomAvailableEvent()
    {
        // Both passes below judge by this one snapshot, so the count and the pick agree on which
        // events fit.
        var context = new EventFilterContext(
            HasBuildings: villageManager && villageManager!.GetRandomBuiltBuilding() is not null,
            HasGold: economic && economic!.gold > 0,
            HasSurvivors: economic && economic!.settlers > 0);
        int count = 0;
        foreach (var e in villageEvents)
            if (IsEventAvailable(e, context)) count++;
        if (count == 0) return null;
        // r counts down over the fitting events only: with r = 2, the first two are passed over
        // and the third is returned.
        int r = GameRandom.Range(0, count);
        foreach (var e in villageEvents)
        {
            if (!IsEventAvailable(e, context)) continue;
            if (r-- == 0) return e;
        }
        return null;
    }

    /// <summary>
    /// Tells whether the village has what the event could take. A lack of gold alone rules nothing
    /// out while there are buildings or settlers, because Roll cuts a loss to the gold held.
    /// </summary>
    public bool IsEventAvailable(VillageEvent? e, EventFilterContext context)
    {
        if (e is null) return false;
        if (!context.HasBuildings)
        {
            // A village with no buildings, gold or settlers has nothing to lose, so the impact
            // type alone decides here.
            if (!context.HasGold && !context.HasSurvivors) return e.impactType == EventImpactType.Positive;
            if (e.HasBuildingDestructionOption()) return false;
        }
        if (!context.HasSurvivors && e.HasSurvivorPenaltyOption()) return false;
        // An event tied to a particular building needs that building standing, for either option,
        // since the swipe may pick both ways.
        if (villageManager && HasUnbuiltActionBuilding(e)) return false;
        return true;
    }

    /// <summary>
    /// Reads villageManager without a check of its own, so the caller must have made sure it is
    /// there. An option without an action building never blocks the event.
    /// </summary>
    private bool HasUnbuiltActionBuilding(VillageEvent e) =>
        e.optionOneActionBuildingData is { } one && !villageManager!.IsBuildingBuilt(one.Id)
        || e.optionTwoActionBuildingData is { } two && !villageManager!.IsBuildingBuilt(two.Id);

    // ---- preparing and showing ----

    /// <summary>Prepares an event that fits the village and waits for the page to show it; nothing when none fits.</summary>
    public void ShowEvent(bool collectGold)
    {
        var e = GetRandomAvailableEvent();
        if (e is null)
        {
            Log.Info($"{LogSource} No village event fits the village now.");
            return;
        }
        // Must come before currentEvent changes: a results routine still in its pause would
        // otherwise open the result panel for the new event.
        StopResults();
        currentEvent = e;
        // The amounts must stand before PrepareCard, which prints them, and before StorePending,
        // which saves them.
        preCalculatedGold[0] = CalculateGoldValue(e.optionOneGoldChange);
        preCalculatedGold[1] = CalculateGoldValue(e.optionTwoGoldChange);
        PrepareCard(e);
        waitingForChoice = true;
        // Raised before StorePending, so a quit before the village is visited still finds this
        // income owed.
        if (collectGold) incomesOwed++;
        Log.Info($"{LogSource} Prepared \"{e.eventName}\".");
        StorePending();
        ShowSequence(collectGold);
    }

    /// <summary>
    /// Turns a signed percentage into signed gold. The economy is asked for the size alone and the
    /// sign is put back: -20 gives minus the value of 20 percent. Zero, or no economy, gives 0.
    /// </summary>
    public int CalculateGoldValue(int percent)
    {
        if (percent == 0 || !economic) return 0;
        return Math.Sign(percent) * economic!.GetGoldValueFromUpgradePercent(Math.Abs(percent));
    }

    /// <summary>
    /// Writes both options to the card and turns the attention icon on. preCalculatedGold must be
    /// filled first; ResumeSaved, which may be restoring a decided event, turns the icon off again
    /// afterwards.
    /// </summary>
    private void PrepareCard(VillageEvent e)
    {
        if (eventNameText) eventNameText!.Text = e.eventName;
        SetText(oneEventNameText, e.optionOneName);
        SetText(leftArrowEventNameText, e.optionOneName);
        SetText(twoEventNameText, e.optionTwoName);
        SetText(rightArrowEventNameText, e.optionTwoName);
        if (oneEventIcon) oneEventIcon!.SetSprite(e.optionOneIcon);
        if (twoEventIcon) twoEventIcon!.SetSprite(e.optionTwoIcon);
        PopulateOptionEffects(oneEffects, e.GetOption(0)!, preCalculatedGold[0]);
        PopulateOptionEffects(twoEffects, e.GetOption(1)!, preCalculatedGold[1]);
        ShowAttentionIcon(true);
    }

    private static void SetText(Label? label, string text)
    {
        if (label) label!.Text = text;
    }

    // The showings run in kept bodies made with the page: a level end's showing makes nothing for it. Several may
    // wait at once (incomes owed from a quit): one still running keeps its body.
    private readonly List<Showing> showings = new(2);

    public VillageManagerEvents() => showings.Add(new Showing(this));

    internal void ShowSequence(bool collectGold)
    {
        // FreeIn hands back a body that is not running. When there is none the list grows by one,
        // and the new body stays for later showings.
        var showing = KeptRoutine.FreeIn(showings, this);
        if (showing is null) showings.Add(showing = new Showing(this));
        showing.Of(collectGold).Start();
    }

    /// <summary>
    /// Once the page shows: the income (its lead, the coins' flight, the pay) or the pay alone, a pause, then the
    /// card of the waiting event.
    /// </summary>
    internal sealed class Showing(VillageManagerEvents events) : KeptRoutine(events)
    {
        private bool collectGold;
        /// <summary>
        /// Where Step takes up again after a wait. It must be set before the Yield that leaves a
        /// phase, or the same phase would run a second time.
        /// </summary>
        private int phase;

        /// <summary>
        /// Sets both fields anew, because a reused body still holds the values of its last showing.
        /// </summary>
        public Showing Of(bool collect)
        {
            Begin();
            (collectGold, phase) = (collect, Waiting);
            return this;
        }

        private const int Waiting = 0, Leading = 1, Flying = 2, Settling = 3;

        protected override bool Step()
        {
            var e = events;
            switch (phase)
            {
                case Waiting:
                    // The phase stays Waiting, so the page is looked for again on the next step
                    // until it is active.
                    if (!e.villagePanel || !e.villagePanel!.ActiveSelf) return Yield(null);
                    // The page stays blocked until the last phase, so the card cannot be swiped
                    // nor the menu used while the coins fly.
                    e.SetPageInteractable(false);
                    if (collectGold && e.villageManager && e.villageManager!.CountBuilt() > 0)
                    {
                        phase = Leading;
                        return Yield(e.incomeLead);
                    }
                    // With no buildings there are no coins to show, yet PayIncome still has to
                    // run: it takes this level end off the owed count and saves that.
                    if (collectGold) e.PayIncome();
                    phase = Settling;
                    return Yield(e.settle);
                case Leading:
                    if (e.particleEmitter) e.particleEmitter!.EmitParticles();
                    phase = Flying;
                    return Yield(e.coinFlight);
                case Flying:
                    e.PayIncome();
                    phase = Settling;
                    return Yield(e.settle);
                default:
                    // Unlocks the page before the check below, since a showing that ends without a
                    // card must give the page back too.
                    e.SetPageInteractable(true);
                    // A card already swiped (two level ends' sequences) is not offered again.
                    if (!e.waitingForChoice) return false;
                    if (e.selectPanel) e.selectPanel!.SetActive(true);
                    e.swipeDecisionUI?.ResetCard();
                    // The extra event is offered beside a level end's card. A showing without
                    // income, such as that of an extra event itself, leaves the button as it is.
                    if (collectGold && e.extraEventAdButton is not null) e.extraEventAdButton.GameObject.SetActive(AdsAvailable());
                    Pop(e.oneEventIcon?.Transform.Parent, 0f);
                    Pop(e.twoEventIcon?.Transform.Parent, 0.1f);
                    Listeners.Raise(e.OnEventCardShown, "VillageManagerEvents");
                    return false;
            }
        }
    }

    // One level end's income, paid as the page shows it; the owed count keeps the save true meanwhile.
    private void PayIncome()
    {
        // The count falls in the same step as the gold is added, and StorePending follows both, so
        // the record no longer owes what was just paid.
        if (incomesOwed > 0) incomesOwed--;
        if (economic && villageManager)
        {
            int income = villageManager!.GetTotalGoldIncome();
            if (income > 0)
            {
                Log.Info($"{LogSource} The buildings pay {income} gold.");
                // The coins have already flown from this page's own emitter, so the economy is
                // told to skip its particles.
                economic!.AddGold(income, null, skipParticles: true);
            }
        }
        StorePending();
    }

    /// <summary>
    /// The two switches run opposite ways: the blocker is up exactly while the page is locked.
    /// </summary>
    private void SetPageInteractable(bool on)
    {
        if (villagePanelCanvasGroup) villagePanelCanvasGroup!.Interactable = on;
        incomeBlocker?.SetActive(!on);
    }

    // The rows are written from characters into the labels' own room: a card prepared at a level's end makes no text.
    public void PopulateOptionEffects(OptionEffectUI effects, EventOption option, int goldValue)
    {
        Span<char> text = stackalloc char[24];
        // Each block is shown by the option's own setting, not by the computed gold, so an effect
        // worth 0 gold at present still has its row.
        effects.goldBlock?.SetActive(option.GoldChange != 0);
        if (option.GoldChange != 0)
        {
            // The sign is written by hand at index 0 and the size from index 1 on, which is why n
            // is the number's length plus one.
            text[0] = goldValue <= 0 ? '-' : '+';
            int n = NumberFormatter.WriteNumber(Math.Abs(goldValue), text[1..]).Length + 1;
            SetRow(effects.goldValueText, effects.goldNameText, text[..n], option.GoldChance, goldValue <= 0 ? negativeColor : positiveColor);
        }
        effects.survivorsBlock?.SetActive(option.SurvivorsChange != 0);
        if (option.SurvivorsChange != 0)
        {
            int change = option.SurvivorsChange;
            int n;
            if (change > 0)
            {
                // Formatting gives a positive number no sign, so the plus is added: 5 becomes "+5"
                // with n going from 1 to 2. A negative number brings its own minus, in the
                // invariant culture so that the device's language cannot alter it.
                text[0] = '+';
                change.TryFormat(text[1..], out n);
                n++;
            }
            else change.TryFormat(text, out n, default, System.Globalization.CultureInfo.InvariantCulture);
            SetRow(effects.survivorsValueText, effects.survivorsNameText, text[..n], option.SurvivorsChance, change > 0 ? positiveColor : negativeColor);
        }
        effects.buildingBlock?.SetActive(option.HasBuildingEffect);
        // An option destroys one building at most, so the text is fixed and only the chance
        // varies.
        if (option.HasBuildingEffect) SetRow(effects.buildingValueText, effects.buildingNameText, "-1", option.BuildingDestroyChance, negativeColor);
    }

    private const string ChanceLead = "Chance: ";

    private static void SetRow(Label? value, Label? name, ReadOnlySpan<char> text, int chance, Color colour)
    {
        if (value)
        {
            value!.SetText(text);
            value.Color = colour;
        }
        if (!name) return;
        // The lead takes 8 characters; 12 more hold the longest int with its sign (11) and the
        // percent mark. A chance of 35 fills 8 + 2 + 1 = 11 of them: "Chance: 35%".
        Span<char> line = stackalloc char[ChanceLead.Length + 12];
        ChanceLead.AsSpan().CopyTo(line);
        chance.TryFormat(line[ChanceLead.Length..], out int n);
        n += ChanceLead.Length;
        line[n++] = '%';
        name!.SetText(line[..n]);
    }

    // ---- the choice ----

    public void SwipeLeft() => Choose(0);

    public void SwipeRight() => Choose(1);

    private void Choose(int index)
    {
        if (currentEvent is null) return;
        // Must fall before ShowRewards saves: while it is true StorePending writes -1 as the
        // option, and a restart would offer the card again instead of the rolled result.
        waitingForChoice = false;
        StopResults();
        resultsRoutine = StartRoutine(ShowRewards(index));
        selectPanel?.SetActive(false);
        // Another event waits until these results are collected.
        extraEventAdButton?.GameObject.SetActive(false);
        ShowAttentionIcon(false);
    }

    /// <summary>
    /// Stops a results routine still in its pause. ShowRewards clears the handle itself once the
    /// pause is over, so a finished routine is not stopped here.
    /// </summary>
    private void StopResults()
    {
        if (resultsRoutine is not null) StopRoutine(resultsRoutine);
        resultsRoutine = null;
    }

    public IEnumerator ShowRewards(int index)
    {
        // The roll is made and saved before the first wait, so a quit during the pause brings back
        // the same result and not a new roll.
        Roll(index);
        StorePending();
        FillResultCards(countNegative: true);
        yield return resultDelay;
        resultsRoutine = null;
        ShowResultPanel();
    }

    /// <summary>Rolls the chosen option's effects: gold, then settlers, then a random building; losses cut to what is held.</summary>
    public void Roll(int index)
    {
        optionIndex = index;
        // Clears the last event's targets first, as the draw below may leave both unset.
        buildingToDestroy = actionBuildingToDestroy = null;
        var option = currentEvent!.GetOption(index)!;
        // The amount comes from preCalculatedGold, so what is won or lost is the number the card
        // showed, or 0 when the chance misses.
        goldChange = option.GoldChange != 0 && EventOption.Roll(option.GoldChance) ? preCalculatedGold[index] : 0;
        survivorsChange = option.SurvivorsChange != 0 && EventOption.Roll(option.SurvivorsChance) ? option.SurvivorsChange : 0;
        if (economic)
        {
            // A loss is cut to what is held: -300 with 120 gold becomes -120, and with no gold 0,
            // which the cards then show as no negative effect. Settlers below go the same way.
            if (goldChange < 0) goldChange = -Math.Min(-goldChange, economic!.gold);
            if (survivorsChange < 0) survivorsChange = -Math.Min(-survivorsChange, economic!.settlers);
        }
        bool randomHit = option.ActionBuilding is null && option.WillDestroyBuilding();
        // The action building's draw comes with its card, as the cards are filled.
        if (option.HasBuildingEffect && villageManager && CardCount() > BuildingCardPosition(option))
        {
            // Reached only when the building has a card to appear on; without one no target is
            // set, so nothing is destroyed that the player was not shown.
            if (option.ActionBuilding is { } action)
            {
                if (EventOption.Roll(option.BuildingDestroyChance)) actionBuildingToDestroy = villageManager!.FindBuildingManager(action.Id);
            }
            else if (randomHit) buildingToDestroy = villageManager!.GetRandomBuiltBuilding();
        }
        Log.Info($"{LogSource} \"{currentEvent.eventName}\": {option.Name} rolled gold {goldChange}, settlers {survivorsChange}"
            + (Target() is { } t ? $", {t.CurrentBuildingData!.buildingName} to be destroyed." : "."));
    }

    /// <summary>
    /// The action building goes first, then the random one; null when the roll hit no building.
    /// </summary>
    private BuildingManager? Target() => actionBuildingToDestroy ? actionBuildingToDestroy : buildingToDestroy;

    private int CardCount() => resultCards.Length;

    /// <summary>
    /// The building's card comes after those for gold and settlers. An option with both has it at
    /// position 2, and with two cards (0 and 1) there is no place for it.
    /// </summary>
    private static int BuildingCardPosition(EventOption option) => (option.GoldChange != 0 ? 1 : 0) + (option.SurvivorsChange != 0 ? 1 : 0);

    /// <summary>Fills the result cards from the rolls, in order gold, settlers, building; what finds no card is dropped.</summary>
    public void FillResultCards(bool countNegative)
    {
        // Everything the last result left behind is reset here, including rewardsClaimed, which
        // makes the new result collectable.
        hasNegativeCard = false;
        rewardsClaimed = false;
        goldCardIndex = survivorsCardIndex = -1;
        for (int i = 0; i < cardIsPositive.Length; i++) cardIsPositive[i] = true;
        // Doubling hides this button, so the next result has to bring it back.
        resultButton?.GameObject.SetActive(true);
        var option = currentEvent!.GetOption(optionIndex)!;
        int next = 0;
        if (option.GoldChange != 0 && next < CardCount())
        {
            goldCardIndex = next;
            // A 0 here means the roll missed or nothing was held. A spared loss reads "No negative
            // effect" and keeps the negative look, but does not set hasNegativeCard, so there is
            // nothing for the ad to remove.
            if (goldChange == 0) SetCard(next, option.GoldChange < 0 ? NoNegativeEffect : NoEffect, resultStandartGoldIcon, option.GoldChange >= 0);
            else if (goldChange > 0) SetCard(next, "Gold: +" + NumberFormatter.FormatNumber(goldChange), resultStandartGoldIcon, true);
            else MarkNegative(next, "Gold: -" + NumberFormatter.FormatNumber(-goldChange), resultStandartGoldIcon);
            next++;
        }
        if (option.SurvivorsChange != 0 && next < CardCount())
        {
            survivorsCardIndex = next;
            if (survivorsChange == 0) SetCard(next, option.SurvivorsChange < 0 ? NoNegativeEffect : NoEffect, resultStandartSurvivorIcon, option.SurvivorsChange >= 0);
            else if (survivorsChange > 0) SetCard(next, $"Survivors: +{survivorsChange}", resultStandartSurvivorIcon, true);
            else MarkNegative(next, $"Survivors: {survivorsChange}", resultStandartSurvivorIcon);
            next++;
        }
        if (option.HasBuildingEffect && villageManager && next < CardCount())
        {
            if (Target() is { } target)
                MarkNegative(next, target.CurrentBuildingData!.GetDisplayName() + DestroyedSuffix, target.CurrentBuildingData.buildingIcon);
            else
            {
                // The icon of a spared building: the option's own action building, else a built
                // one drawn anew for its picture, else the default icon.
                string icon = option.ActionBuilding?.buildingIcon
                    ?? villageManager!.GetRandomBuiltBuilding()?.CurrentBuildingData?.buildingIcon ?? resultDefaultIcon;
                SetCard(next, NoNegativeEffect, icon, false);
            }
            next++;
        }
        // Fills the cards left over. For an option with fewer than two effects LayOutCards hides
        // the cards after the first.
        for (int i = next; i < CardCount(); i++) SetCard(i, NoEffect, resultDefaultIcon, true);
        for (int i = 0; i < CardCount(); i++)
        {
            SetResultCardStyle(i, cardIsPositive[i]);
            resultCards[i]?.SetActive(true);
        }
        // Comes last, because the offer depends on hasNegativeCard as the cards above have set it.
        ShowOffer(countNegative);
    }

    private void MarkNegative(int index, string text, string icon)
    {
        // The one way a card sets hasNegativeCard, so the flag stands for a real loss and not for
        // a spared one.
        SetCard(index, text, icon, false);
        hasNegativeCard = true;
    }

    private void SetCard(int index, string text, string icon, bool positive)
    {
        cardIsPositive[index] = positive;
        if (index < resultEventText.Length && resultEventText[index]) resultEventText[index]!.Text = text;
        if (index < resultEventImages.Length && resultEventImages[index]) resultEventImages[index]!.SetSprite(icon);
    }

    /// <summary>The card's border, frame and header take the negative or positive colour; the header names which.</summary>
    public void SetResultCardStyle(int index, bool isPositive)
    {
        var c = isPositive ? resultColors[1] : resultColors[0];
        Tint(resultCardBorders, index, c);
        Tint(resultCardImageHolders, index, c);
        Tint(resultCardHeaders, index, c);
        if (index < resultCardHeaderTexts.Length && resultCardHeaderTexts[index]) resultCardHeaderTexts[index]!.Text = isPositive ? PositiveHeader : NegativeHeader;
    }

    private static void Tint(Image?[] images, int index, Color c)
    {
        if (index < images.Length && images[index]) images[index]!.Color = c;
    }

    private void ShowOffer(bool countNegative)
    {
        if (rewardedAdButton is null) return;
        bool available = AdsAvailable();
        bool show;
        if (hasNegativeCard)
        {
            // Counted before the test, so the offer skips the first and second negative result and
            // comes with the third, sixth and so on. A refill after a restart passes false and
            // does not count its result again.
            if (countNegative) negativeEventSeenCount++;
            show = available && negativeEventSeenCount % 3 == 0;
            if (rewardedAdButtonText) rewardedAdButtonText!.Text = RemoveNegativeText;
        }
        else
        {
            // Doubling needs a gain to double: a result in which all rolls missed gets no offer.
            show = available && (goldChange > 0 || survivorsChange > 0);
            if (rewardedAdButtonText) rewardedAdButtonText!.Text = DoubleText;
        }
        rewardedAdButton.GameObject.SetActive(show);
    }

    private static bool AdsAvailable()
    {
        // Without a features manager ads count as unavailable, and the offers stay hidden.
        var switches = FeaturesManager.instance;
        return switches && switches!.AreRVButtonsAvailable();
    }

    private void ShowResultPanel()
    {
        resultPanel?.SetActive(true);
        var option = currentEvent?.GetOption(optionIndex);
        // Counts the effects the option has, whether or not they hit, so a missed effect keeps its
        // card in the layout. Three effects are laid out like two.
        int effects = option is null ? 0 : (option.GoldChange != 0 ? 1 : 0) + (option.SurvivorsChange != 0 ? 1 : 0) + (option.HasBuildingEffect ? 1 : 0);
        // "One" centres a lone card, "Two" sets two side by side.
        LayOutCards(effects < 2 ? 1 : 2);
        for (int i = 0; i < resultCards.Length; i++) Pop(resultCards[i]?.Transform, i * 0.1f);
    }

    /// <summary>Where the result cards stand: one in the middle, or two apart.</summary>
    public float resultCardSpacing = 440f;

    private void LayOutCards(int shown)
    {
        for (int i = 0; i < resultCards.Length; i++)
        {
            if (resultCards[i]?.Transform is not RectTransform rt) continue;
            // Spreads the cards evenly around the middle: with two cards and a spacing of 440 they
            // stand at -220 and 220. The height is left alone.
            float x = shown < 2 ? 0f : (i - (resultCards.Length - 1) * 0.5f) * resultCardSpacing;
            rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
            // FillResultCards has just turned the cards on, so this has to run after it.
            if (shown < 2 && i > 0) rt.GameObject.SetActive(false);
        }
    }

    // ---- collecting ----

    /// <summary>The result button: applies the results once.</summary>
    public void GetRewards()
    {
        // Ignores a second press, and one made while a doubled result waits to be collected by
        // CollectAfterDoubling.
        if (rewardsClaimed) return;
        rewardsClaimed = true;
        rewardedAdButton?.GameObject.SetActive(false);
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.Click();
        ApplyRewards();
        resultPanel?.SetActive(false);
        ShowExtraEventButtonIfAvailable();
        Listeners.Raise(OnRewardsCollected, "VillageManagerEvents");
    }

    public void ApplyRewards()
    {
        if (economic)
        {
            // The take methods get a positive amount, hence the negation. A change of 0 touches
            // nothing.
            if (goldChange > 0) economic!.AddGold(goldChange);
            else if (goldChange < 0) economic!.TakeGoldUnsafe(-goldChange);
            if (survivorsChange > 0) economic!.AddSettlers(survivorsChange);
            else if (survivorsChange < 0) economic!.TakeSettlersUnsafe(-survivorsChange);
        }
        // The targets are handed over as arguments, so the fields can be cleared at once without
        // disturbing the running destruction.
        if (buildingToDestroy || actionBuildingToDestroy) StartRoutine(DestructionSequence(buildingToDestroy, actionBuildingToDestroy));
        buildingToDestroy = actionBuildingToDestroy = null;
        ClearPending();
    }

    private IEnumerator DestructionSequence(BuildingManager? random, BuildingManager? action)
    {
        foreach (var spot in new[] { random, action })
        {
            if (!spot) continue;
            if (villageScrollManager) villageScrollManager!.LerpToBuilding(spot!.Transform.Parent as RectTransform);
            yield return destroyBuildingDelay;
            // Checked again after the wait, because the building or the manager may have gone in
            // the meantime.
            if (!spot || !villageManager) continue;
            villageManager!.DestroyBuilding(spot);
            villageManager.SpawnDestroyFX(spot);
            ShowDemonUI();
        }
    }

    private void ShowDemonUI()
    {
        if (!demonUIGO) return;
        // An earlier hide timer is stopped first; it would otherwise take the new showing away
        // before its three seconds are over.
        if (demonUIRoutine is not null) StopRoutine(demonUIRoutine);
        demonUIGO!.SetActive(true);
        demonUIRoutine = StartRoutine(HideDemonLater());
    }

    private IEnumerator HideDemonLater()
    {
        yield return demonUIHideDelay;
        demonUIGO?.SetActive(false);
        demonUIRoutine = null;
    }

    private void ShowExtraEventButtonIfAvailable()
    {
        if (extraEventAdButton is not null) extraEventAdButton.GameObject.SetActive(AdsAvailable());
    }

    // ---- the ad offers ----

    public void OnAdResult(bool rewarded)
    {
        // An ad that ends unrewarded, or after the result was collected, changes nothing.
        if (!rewarded || rewardsClaimed) return;
        rewardedAdButton?.GameObject.SetActive(false);
        extraEventAdButton?.GameObject.SetActive(false);
        if (hasNegativeCard) RemoveNegativeCards();
        else
        {
            // Claimed before the wait, so that Collect cannot pay during it; CollectAfterDoubling
            // pays instead. Removing the negatives leaves the flag down, and the player still
            // presses Collect.
            rewardsClaimed = true;
            DoublePositiveCards();
            resultButton?.GameObject.SetActive(false);
            StartRoutine(CollectAfterDoubling());
        }
    }

    public void RemoveNegativeCards()
    {
        // Losses become 0 and gains stay: +200 gold with -3 settlers becomes +200 and 0.
        goldChange = Math.Max(0, goldChange);
        survivorsChange = Math.Max(0, survivorsChange);
        buildingToDestroy = actionBuildingToDestroy = null;
        hasNegativeCard = false;
        for (int i = 0; i < CardCount(); i++)
        {
            // Cards of spared losses are not positive either, so they change their look here along
            // with the real ones.
            if (cardIsPositive[i]) continue;
            cardIsPositive[i] = true;
            SetResultCardStyle(i, true);
            if (i < resultEventText.Length && resultEventText[i]) resultEventText[i]!.Text = NoNegativeEffect;
        }
        // Saved at once, so a restart before Collect finds the losses already gone.
        StorePending();
    }

    public void DoublePositiveCards()
    {
        // OnAdResult comes here only without a negative card, so both amounts are 0 or more and
        // doubling cannot deepen a loss: 150 becomes 300.
        goldChange *= 2;
        survivorsChange *= 2;
        if (goldCardIndex >= 0 && resultEventText[goldCardIndex]) resultEventText[goldCardIndex]!.Text = "Gold: +" + NumberFormatter.FormatNumber(goldChange);
        if (survivorsCardIndex >= 0 && resultEventText[survivorsCardIndex]) resultEventText[survivorsCardIndex]!.Text = $"Survivors: +{survivorsChange}";
        StorePending();
    }

    private IEnumerator CollectAfterDoubling()
    {
        // Leaves the doubled numbers in sight for 0.8 seconds before the panel closes.
        yield return autoCollectDelay;
        ApplyRewards();
        resultPanel?.SetActive(false);
        ShowExtraEventButtonIfAvailable();
    }

    public void OnExtraEventAdStarted() => extraEventAdButton?.GameObject.SetActive(false);

    public void OnExtraEventAdResult(bool rewarded)
    {
        // An ad that was not watched to its reward gives the button back, which
        // OnExtraEventAdStarted had hidden.
        if (!rewarded)
        {
            ShowExtraEventButtonIfAvailable();
            return;
        }
        rewardedAdButton?.GameObject.SetActive(false);
        resultPanel?.SetActive(false);
        // Results still on the panel are paid first, because ShowEvent replaces the event and its
        // record. An event not swiped yet has nothing rolled to pay.
        if (!rewardsClaimed && currentEvent is not null && !waitingForChoice)
        {
            rewardsClaimed = true;
            ApplyRewards();
        }
        // No level has ended here, so the extra event brings no income.
        ShowEvent(false);
    }

    // ---- the save ----

    // The waiting event in a kept record, written through one buffer: an event's step makes no text.
    private readonly PendingVillageEventSaveData pendingRecord = new();
    private readonly RecordWriter pendingWriter = new();
    // Made with the page: a method group's delegate is made at its first use, the first level won in play.
    private readonly Action<System.Text.Json.Utf8JsonWriter, PendingVillageEventSaveData> writePending = MetaRecordJson.Write;

    /// <summary>
    /// Writes the whole present state over the last record. The callers change the fields first and
    /// store afterwards.
    /// </summary>
    private void StorePending()
    {
        if (currentEvent is null) return;
        var record = pendingRecord;
        record.eventId = currentEvent.id;
        record.incomesOwed = incomesOwed;
        record.preCalculatedGold[0] = preCalculatedGold[0];
        record.preCalculatedGold[1] = preCalculatedGold[1];
        // -1 marks an event still to be swiped; 0 or 1 tells ResumeSaved that the amounts below
        // are rolled and final.
        record.optionIndex = waitingForChoice ? -1 : optionIndex;
        record.goldChange = goldChange;
        record.survivorsChange = survivorsChange;
        // Buildings are saved by their data's id, with 0 for none; ResumeSaved reads 0 back as no
        // target.
        record.buildingToDestroy = buildingToDestroy?.CurrentBuildingData?.Id ?? 0;
        record.actionBuildingToDestroy = actionBuildingToDestroy?.CurrentBuildingData?.Id ?? 0;
        pendingWriter.Store(PendingKey, record, writePending);
        StoredSettings.Save();
    }

    private void ClearPending()
    {
        // Income still owed to a level end keeps its record until paid.
        if (incomesOwed > 0 || waitingForChoice)
        {
            StorePending();
            return;
        }
        if (!StoredSettings.HasKey(PendingKey)) return;
        StoredSettings.DeleteKey(PendingKey);
        StoredSettings.Save();
    }

    // A restart finds the event as it was left: still to be chosen (its incomes still owed), or rolled and waiting for Collect.
    private void ResumeSaved()
    {
        if (!StoredSettings.HasKey(PendingKey)) return;
        string text = StoredSettings.GetString(PendingKey, "");
        // An unreadable text is moved to a second key and the first is deleted, so the next start
        // does not stumble over it again.
        if (!SaveJson.TryRead<PendingVillageEventSaveData>(text, out var data, out _, out var problem, MetaJson.Save) || data is null)
        {
            Log.Error($"{LogSource} The stored \"{PendingKey}\" could not be read ({problem}); it is kept under \"{PendingKey}_Unreadable\".");
            StoredSettings.SetString(PendingKey + "_Unreadable", text);
            StoredSettings.DeleteKey(PendingKey);
            StoredSettings.Save();
            return;
        }
        var e = Array.Find(villageEvents, v => v.id == data.eventId);
        if (e is null)
        {
            Log.Warning($"{LogSource} The waiting village event '{data.eventId}' is no longer in the content; it is dropped.");
            StoredSettings.DeleteKey(PendingKey);
            StoredSettings.Save();
            return;
        }
        currentEvent = e;
        // Amounts in any other shape are ignored, and both options then keep 0 gold.
        if (data.preCalculatedGold is { Length: 2 }) data.preCalculatedGold.CopyTo(preCalculatedGold, 0);
        incomesOwed = Math.Max(0, data.incomesOwed);
        // Comes after the gold amounts are restored, since the card prints them.
        PrepareCard(e);
        Log.Info($"{LogSource} The waiting \"{e.eventName}\" is taken up again.");
        if (data.optionIndex is 0 or 1)
        {
            // PrepareCard turned the icon on, but this event has been decided already.
            ShowAttentionIcon(false);
            optionIndex = data.optionIndex;
            goldChange = data.goldChange;
            survivorsChange = data.survivorsChange;
            // Without a manager or a saved id there is no target, and Collect then destroys
            // nothing.
            buildingToDestroy = data.buildingToDestroy != 0 && villageManager ? villageManager!.FindBuildingManager(data.buildingToDestroy) : null;
            actionBuildingToDestroy = data.actionBuildingToDestroy != 0 && villageManager ? villageManager!.FindBuildingManager(data.actionBuildingToDestroy) : null;
            StartRoutine(ResumeResults());
            // waitingForChoice stays false on this path, so these showings pay their income and
            // end without a card.
            for (int i = 0; i < incomesOwed; i++) ShowSequence(true);
            return;
        }
        waitingForChoice = true;
        // A copy, because a showing lowers incomesOwed when it pays and the loop's end must not
        // move with it. With 2 owed, two showings start and pay one income each; with none, a
        // single showing just brings the card.
        int owed = incomesOwed;
        if (owed == 0) ShowSequence(false);
        for (int i = 0; i < owed; i++) ShowSequence(true);
    }

    private IEnumerator ResumeResults()
    {
        // The owed incomes of the rolled event were paid before its card was swiped.
        while (!villagePanel || !villagePanel!.ActiveSelf) yield return null;
        FillResultCards(countNegative: false);
        ShowResultPanel();
    }

    // What comes into sight springs up from small, the second a moment after the first.
    private static void Pop(Transform? t, float delay)
    {
        if (t is null) return;
        t.KillTweens();
        // Set at once, so the item stays small through its delay; the ease then carries it
        // slightly past full size and back. Older tweens are stopped first, as they would pull at
        // the same scale.
        t.LocalScale = new Vector3(0.7f);
        t.TweenScale(1f, 0.3f).SetDelay(delay).SetEase(Ease.OutBack).SetTarget(t);
    }
}
