using System.Collections;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Abilities;

/// <summary>
/// The screen on which the hero gains abilities: it opens by itself shortly after a level starts
/// (from the third level on) or when an encounter asks (<see cref="ShowAbilityChoices"/>), pauses the
/// game while it shows, and closes after one card is tapped or after a watched ad takes every card.
/// The gained icons then fly into the ability row. <see cref="OnFinishedSelectionAbility"/> follows each closing.
/// </summary>
public sealed class AbilitySelectionPanel : Component
{
    /// <summary>Where the player stands in the chapters; the builder hands it over.</summary>
    public IChapterProgress? chapters;

    public const float SelectCloseDelay = 0.6f;
    public const float TakeAllStep = 0.2f;
    public const float TakeAllTail = 0.3f;
    /// <summary>Past the flights' own length, the longest the row waits for them before showing the taken icons anyway.</summary>
    public const float TakeAllRefreshDelay = 1f;
    private const string LogSource = nameof(AbilitySelectionPanel);

    public AbilityLevelUpController? levelUpController;
    public GameObject? panel;
    public CanvasGroup? canvasGroup;
    public RewardedAdButton? rewardedAdButton;
    public Transform? choicesContainer;
    public AbilityChoiceUI? choiceTemplate;
    public NewAbilityFX[] newAbilityFXArray = [];
    public Animator? animator;
    public float choiceAnimationDelay = 0.3f;
    public bool pauseGameOnShow = true;
    public float showDelay = 0.7f;
    public int showOnLevelIndex = 1;

    public readonly List<AbilityChoiceUI> activeChoiceUIs = new();
    public bool isShowing;
    public AbilityChoice? selectedAbilityChoice;
    public AbilityHUD? cachedAbilityHUD;
    public AbilityManager? cachedAbilityManager;

    private Routine? showDelayCoroutine;
    private RewardedAdButton? subscribedAd;
    private NewAbilityFX? subscribedFx;
    private bool listening;

    /// <summary>Raised at each closing, after a single pick or a take-all.</summary>
    public event Action? OnFinishedSelectionAbility;

    protected override void Awake()
    {
        if (panel != null) panel.SetActive(false);
        LookUp();
    }

    protected override void OnEnable()
    {
        if (!listening)
        {
            LevelBus.LevelStart += OnLevelStart;
            UndoOnDisable(() => LevelBus.LevelStart -= OnLevelStart);
            listening = true;
        }
        if (rewardedAdButton != null && subscribedAd == null)
        {
            subscribedAd = rewardedAdButton;
            subscribedAd.OnAdResult += OnTakeAllAdResult;
            UndoOnDisable(subscribedAd, s => s.OnAdResult -= OnTakeAllAdResult);
        }
    }

    // Paired with enabling, so one ad result never takes the cards twice.
    protected override void OnDisable()
    {
        listening = false;
        subscribedAd = null;
        showDelayCoroutine = null;
        ReleasePause();
    }

    protected override void OnDestroy()
    {
        ReleasePause();
        cardListeners.Release();
    }

    public bool IsShowing() => isShowing;

    private void LookUp()
    {
        if (cachedAbilityHUD == null) cachedAbilityHUD = FindObjectOfType<AbilityHUD>(true);
        if (cachedAbilityManager == null) cachedAbilityManager = FindObjectOfType<AbilityManager>(true);
    }

    private void OnLevelStart()
    {
        if (Seam.Live(chapters) is not { } progress || progress.CurrentLevelIndex <= showOnLevelIndex) return;
        StopRoutine(showDelayCoroutine);
        showDelayCoroutine = StartRoutine(Wait.Seconds(showDelay), showAfterDelay ??= ShowAfterDelay);
    }

    // Kept, so that the offer's timers make nothing; made with the panel, so the first offer in play makes none
    // of them either (a copy makes its own).
    private Action? showAfterDelay, closeAfterPick;

    public AbilitySelectionPanel()
    {
        showAfterDelay = ShowAfterDelay;
        closeAfterPick = CloseAfterPick;
        onFlightLanded = OnFlightLanded;
    }

    private void ShowAfterDelay()
    {
        showDelayCoroutine = null;
        ShowAbilityChoices();
    }

    /// <summary>Shows an offer; false, with nothing shown, when there is no controller or nothing to offer.</summary>
    public bool ShowAbilityChoices()
    {
        if (levelUpController == null) return false;
        var choices = levelUpController.GenerateAbilityChoices();
        if (choices.Count == 0) return false;
        LookUp();

        if (panel != null) panel.SetActive(true);
        if (canvasGroup != null) canvasGroup.Interactable = true;
        if (animator != null)
        {
            animator.Rebind();
            animator.Update(0f);
        }
        PutHeroHandsDown();
        ClearCards();
        for (int i = 0; i < choices.Count; i++) AddCard(choices[i], i);
        // Before the ads unlock, or with ads switched off, the take-all is not offered.
        var features = FeaturesManager.instance;
        if (rewardedAdButton != null) rewardedAdButton.GameObject.SetActive(features == null || features.AreRVButtonsAvailable());
        if (pauseGameOnShow)
        {
            var pauses = PauseManager.instance;
            if (pauses != null) pauses.RequestPause(PauseManager.AbilitySelectionPanelRequester);
        }
        isShowing = true;
        var sounds = SoundsManager.instance;
        if (sounds != null)
        {
            sounds.StopStepSound();
            sounds.PlaySound(SoundsManager.SoundId.AbilitiesOpenPanel);
        }
        return true;
    }

    // The undos of what the cards were subscribed to when made, released with the panel.
    private readonly Subscriptions cardListeners = new();

    // Cards of earlier offers, hidden and set back to the template's look: an offer takes them before it makes any.
    private readonly List<AbilityChoiceUI> spareCards = new();

    // Counts the closings: a card's entrance still waiting from an earlier offer leaves the card alone, which is another offer's now.
    private int offersCleared;

    private void AddCard(AbilityChoice choice, int index)
    {
        if (choiceTemplate == null || choicesContainer == null) return;
        var card = MakeCard(choiceTemplate, choicesContainer);
        card.GameObject.SetActive(true);
        card.Setup(choice);
        card.SetRandomRollImage();
        var cardAnimator = card.GetAnimator();
        if (cardAnimator != null)
        {
            // The game is paused while the panel shows: the cards enter in real time, one after another.
            cardAnimator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            cardAnimator.Enabled = false;
            float delay = choiceAnimationDelay * index;
            if (delay <= 0f) cardAnimator.Enabled = true;
            else (KeptRoutine.FreeIn(entrances, this) ?? NewEntrance()).Of(cardAnimator, delay, offersCleared).Start();
        }
        activeChoiceUIs.Add(card);
    }

    /// <summary>
    /// Makes this many cards now, hidden, while the scene is built, so that an offer of as many makes none,
    /// each with room to lay out the longest description an offer can show.
    /// </summary>
    public void PrepareCards(int count)
    {
        if (choiceTemplate == null || choicesContainer == null) return;
        while (spareCards.Count + activeChoiceUIs.Count < count)
        {
            var card = NewCard(choiceTemplate, choicesContainer);
            card.GameObject.SetActive(false);
            spareCards.Add(card);
        }
        int longest = LongestDescription();
        foreach (var card in spareCards)
        {
            card.ReserveDescription(longest);
            card.Listen();
        }
        activeChoiceUIs.EnsureCapacity(count);
        // Every card but the first waits for its entrance.
        while (entrances.Count < count - 1) NewEntrance();
        // The waits an offer and its flights take are kept from now: the first offer in play makes none.
        for (int i = 1; i < count; i++) Wait.RealSeconds(choiceAnimationDelay * i);
        Wait.RealSeconds(SelectCloseDelay);
        Wait.RealSeconds(TakeAllStep);
        Wait.RealSeconds(TakeAllTail);
        foreach (var fx in newAbilityFXArray)
            if (fx != null) Wait.RealSeconds(fx.delayBeforeMove);
    }

    // Any tier of any ability the controller may offer.
    private int LongestDescription()
    {
        int longest = 0;
        if (levelUpController == null) return longest;
        foreach (var data in levelUpController.allAvailableAbilities)
        {
            if (data is null) continue;
            longest = Math.Max(longest, data.baseDescription?.Length ?? 0);
            for (int tier = 0; tier < data.MaxTier; tier++) longest = Math.Max(longest, data.GetTierDescription(tier)?.Length ?? 0);
        }
        return longest;
    }

    // A spare card moved to the row's end, or a new copy, listened to for as long as it lives.
    private AbilityChoiceUI MakeCard(AbilityChoiceUI template, Transform container)
    {
        while (spareCards.Count > 0)
        {
            var spare = spareCards[0];
            spareCards.RemoveAt(0);
            if (spare == null || spare.Transform.Parent != container) continue;
            spare.Transform.SetAsLastSibling();
            return spare;
        }
        return NewCard(template, container);
    }

    private AbilityChoiceUI NewCard(AbilityChoiceUI template, Transform container)
    {
        var card = Instantiate(template, container);
        card.OnAbilitySelected += OnAbilitySelected;
        cardListeners.Add(card, s => s.OnAbilitySelected -= OnAbilitySelected);
        card.OnAbilitySelectedWithUI += OnAbilitySelectedWithUI;
        cardListeners.Add(card, s => s.OnAbilitySelectedWithUI -= OnAbilitySelectedWithUI);
        return card;
    }

    // The later cards' entrances wait in kept bodies, one per card waiting at once: an offer makes none once warm.
    private readonly List<Entrance> entrances = new(2);

    private Entrance NewEntrance()
    {
        var entrance = new Entrance(this);
        entrances.Add(entrance);
        return entrance;
    }

    /// <summary>The card's animator is switched on after its wait in real time, unless the offer was closed meanwhile.</summary>
    internal sealed class Entrance(AbilitySelectionPanel panel) : KeptRoutine(panel)
    {
        private Animator? cardAnimator;
        private float seconds;
        private int offer;
        private bool waited;

        public Entrance Of(Animator animator, float wait, int ofOffer)
        {
            Begin();
            (cardAnimator, seconds, offer, waited) = (animator, wait, ofOffer, false);
            return this;
        }

        protected override bool Step()
        {
            if (!waited)
            {
                waited = true;
                return Yield(Wait.RealSeconds(seconds));
            }
            var animator = cardAnimator;
            cardAnimator = null;
            if (animator != null && offer == panel.offersCleared) animator.Enabled = true;
            return false;
        }
    }

    private void ClearCards()
    {
        offersCleared++;
        foreach (var card in activeChoiceUIs)
        {
            if (card == null) continue;
            if (choiceTemplate == null)
            {
                Destroy(card.GameObject);
                continue;
            }
            // The picked choice is still read until its icon lands; the others go back for a later offer.
            var choice = card.GetAbilityChoice();
            if (choice is not null && choice != selectedAbilityChoice && levelUpController != null) levelUpController.GiveBack(choice);
            card.ResetTo(choiceTemplate);
            card.GameObject.SetActive(false);
            spareCards.Add(card);
        }
        activeChoiceUIs.Clear();
    }

    private void OnAbilitySelected(AbilityChoice choice)
    {
        selectedAbilityChoice = choice;
        if (!choice.isUpgrade && cachedAbilityHUD != null) cachedAbilityHUD.PrepareForDelayedRefresh(choice.abilityData);
        if (levelUpController != null) levelUpController.SelectAbility(choice);
        PlaySound(SoundsManager.SoundId.AbilitySelect);
    }

    private void OnAbilitySelectedWithUI(AbilityChoiceUI picked)
    {
        SetCardsInteractable(false);
        foreach (var card in activeChoiceUIs)
        {
            if (card == null) continue;
            if (card == picked) card.PlaySelectAnimation();
            else card.PlayHideAnimation();
        }
        StartRoutine(Wait.RealSeconds(SelectCloseDelay), closeAfterPick ??= CloseAfterPick);
    }

    private void CloseAfterPick()
    {
        HidePanel();
        FlyPickedIcon();
    }

    private void SetCardsInteractable(bool interactable)
    {
        if (canvasGroup != null) canvasGroup.Interactable = interactable;
        foreach (var card in activeChoiceUIs)
            if (card != null) card.SetInteractable(interactable);
    }

    public void HidePanel()
    {
        if (!isShowing) return;
        ClearCards();
        if (panel != null) panel.SetActive(false);
        PutHeroHandsDown();
        ReleasePause();
        isShowing = false;
        var sounds = SoundsManager.instance;
        if (sounds != null) sounds.PlayStepSound();
        Listeners.Raise(OnFinishedSelectionAbility, LogSource);
    }

    private static void PutHeroHandsDown()
    {
        var hero = CharAnimator.OfPlayer();
        if (hero != null) hero.OnSpreadHands(false);
    }

    private void ReleasePause()
    {
        if (!pauseGameOnShow) return;
        var pauses = PauseManager.instance;
        if (pauses != null) pauses.RemovePause(PauseManager.AbilitySelectionPanelRequester);
    }

    private void FlyPickedIcon()
    {
        var choice = selectedAbilityChoice;
        var hud = cachedAbilityHUD;
        var fx = newAbilityFXArray.Length > 0 ? newAbilityFXArray[0] : null;
        if (fx != null && choice is not null && hud != null)
        {
            var slot = SlotOf(hud, choice.abilityData);
            if (slot != null)
            {
                if (subscribedFx != null) subscribedFx.OnAnimationComplete -= onFlightLanded;
                subscribedFx = fx;
                fx.OnAnimationComplete += onFlightLanded ??= OnFlightLanded;
                fx.PlayFX(choice.abilityData.icon, slot);
                return;
            }
        }
        if (hud != null && choice is not null && !choice.isUpgrade) hud.CompleteDelayedRefresh();
        LetGoOfPicked();
    }

    // Kept, so that following a flight makes nothing.
    private Action? onFlightLanded;

    private void OnFlightLanded()
    {
        if (subscribedFx != null) subscribedFx.OnAnimationComplete -= onFlightLanded;
        subscribedFx = null;
        var choice = selectedAbilityChoice;
        var hud = cachedAbilityHUD;
        if (hud != null && choice is not null && !choice.isUpgrade && cachedAbilityManager != null)
        {
            int index = cachedAbilityManager.GetAbilityIndex(choice.abilityData);
            if (index >= 0)
            {
                hud.ShowAbilityAtIndex(index);
                hud.CompleteDelayedRefresh();
            }
        }
        LetGoOfPicked();
    }

    // Once its icon has landed (or no icon flies) the picked choice goes back for a later offer.
    private void LetGoOfPicked()
    {
        var picked = selectedAbilityChoice;
        selectedAbilityChoice = null;
        if (picked is not null && levelUpController != null) levelUpController.GiveBack(picked);
    }

    private AbilityHUDSlot? SlotOf(AbilityHUD hud, AbilityData asset)
    {
        if (cachedAbilityManager == null) return null;
        int index = cachedAbilityManager.GetAbilityIndex(asset);
        // The row's own slots, in which it shows the abilities in equip order: looking them up makes nothing.
        var slots = hud.abilitySlots;
        return index >= 0 && index < slots.Length ? slots[index] : null;
    }

    /// <summary>The take-all button's answer: a watched ad takes every card; an ad not watched leaves the panel for a single pick.</summary>
    public void OnTakeAllAdResult(bool watched)
    {
        if (watched) TakeAll();
    }

    /// <summary>Takes every offered card at once, as many new abilities as there are free slots.</summary>
    public void TakeAll()
    {
        if (levelUpController == null || activeChoiceUIs.Count == 0 || !isShowing) return;
        LookUp();
        SetCardsInteractable(false);
        (takingAll is not null && takingAll.IsFreeFor(this) ? takingAll : takingAll = new TakingAll(this)).Of().Start();
    }

    // The take-all's steps and the wait for its flights are kept bodies made with the panel: a take-all makes nothing
    // (a copy, or a take-all started while the last one still runs, makes its own).
    private TakingAll? takingAll;
    private RefreshAfterFlights? refreshAfterFlights;

    /// <summary>
    /// Each card in turn, a step apart in real time: a new ability while there are free slots (counted at the start),
    /// else only upgrades; then, after the tail, the panel closes and the new icons fly.
    /// </summary>
    internal sealed class TakingAll(AbilitySelectionPanel panel) : KeptRoutine(panel)
    {
        private readonly List<AbilityData> taken = new(AbilityManager.MAX_ABILITIES);
        private readonly List<AbilityChoiceUI> cards = new(4);
        private int free, index;
        private bool tail;

        public TakingAll Of()
        {
            Begin();
            (index, tail) = (-1, false);
            return this;
        }

        protected override bool Step()
        {
            if (index < 0)
            {
                taken.Clear();
                cards.Clear();
                index = 0;
                var manager = panel.cachedAbilityManager;
                // Without the hero's manager there is nothing to count free slots on: nothing is taken.
                if (manager != null)
                {
                    free = AbilityManager.MAX_ABILITIES - manager.GetAbilityCount();
                    cards.AddRange(panel.activeChoiceUIs);
                }
            }
            while (index < cards.Count)
            {
                int i = index++;
                var card = cards[i];
                var choice = card != null ? card.GetAbilityChoice() : null;
                if (choice is null) continue;
                if (!choice.isUpgrade)
                {
                    if (taken.Count >= free) continue;
                    if (panel.cachedAbilityHUD != null) panel.cachedAbilityHUD.PrepareForDelayedRefresh(choice.abilityData);
                    taken.Add(choice.abilityData);
                }
                panel.levelUpController!.SelectAbility(choice);
                card!.PlaySelectAnimation();
                PlaySound(SoundsManager.SoundId.AbilitySelect);
                if (i < cards.Count - 1) return Yield(Wait.RealSeconds(TakeAllStep));
            }
            if (!tail)
            {
                tail = true;
                return Yield(Wait.RealSeconds(TakeAllTail));
            }
            cards.Clear();
            panel.HidePanel();
            if (taken.Count > 0) panel.FlyTakenIcons(taken);
            taken.Clear();
            panel.LetGoOfPicked();
            return false;
        }
    }

    // The taken icons stay held back in the row until every flight has landed (or was cut short).
    private void FlyTakenIcons(List<AbilityData> taken)
    {
        var hud = cachedAbilityHUD;
        if (hud == null) return;
        var wait = refreshAfterFlights is not null && refreshAfterFlights.IsFreeFor(this) ? refreshAfterFlights : refreshAfterFlights = new RefreshAfterFlights(this);
        var flying = wait.Flying;
        flying.Clear();
        for (int i = 0; i < taken.Count && i < newAbilityFXArray.Length; i++)
        {
            var fx = newAbilityFXArray[i];
            var slot = SlotOf(hud, taken[i]);
            if (fx == null || slot == null) continue;
            fx.PlayFX(taken[i].icon, slot);
            flying.Add(fx);
        }
        if (flying.Count == 0) hud.CompleteDelayedRefresh();
        else wait.Of(hud).Start();
    }

    /// <summary>Completes the row's refresh once no taken icon is flying any more, or after the longest flight and a margin.</summary>
    internal sealed class RefreshAfterFlights(AbilitySelectionPanel panel) : KeptRoutine(panel)
    {
        public readonly List<NewAbilityFX> Flying = new(4);
        private AbilityHUD? hud;
        private float limit, waited;
        private bool resumed;

        public RefreshAfterFlights Of(AbilityHUD into)
        {
            Begin();
            (hud, limit, waited, resumed) = (into, 0f, 0f, false);
            foreach (var fx in Flying) limit = MathF.Max(limit, fx.delayBeforeMove + fx.moveDuration);
            return this;
        }

        protected override bool Step()
        {
            if (resumed) waited += Time.RealDeltaTime;
            resumed = true;
            if (waited <= limit + TakeAllRefreshDelay && AnyFlying()) return Yield(null);
            var row = hud;
            hud = null;
            Flying.Clear();
            if (row != null) row.CompleteDelayedRefresh();
            return false;
        }

        private bool AnyFlying()
        {
            foreach (var fx in Flying)
                if (fx != null && fx.GameObject.ActiveSelf) return true;
            return false;
        }
    }

    private static void PlaySound(SoundsManager.SoundId id)
    {
        var sounds = SoundsManager.instance;
        if (sounds != null) sounds.PlaySound(id);
    }
}
