using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Particles;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>
/// The gold and settler counters. A gain first sends coins or settlers flying to the counter, and
/// 1.5 s later the counter pulses and counts up over a second; a loss counts down at once.
/// A full village flashes the settlers number red.
/// </summary>
public sealed class EconomicUI : Component
{
    public const string AddTrigger = "Add";
    public const string MaxTrigger = "max";
    /// <summary>Real seconds between a gain's flight starting and its count.</summary>
    public const float FlightLead = 1.5f;

    public Label? goldText;
    public Label? settlersText;
    public Animator? goldAnimator;
    public Animator? settlersAnimator;
    public float lerpDuration = 1f;
    public GameObject? coinFXHolder;
    public UIParticleEmitter? coinParticles;
    public RectTransform? defaultCoinTarget;
    public float coinEffectDuration = 2f;
    public Animator? settlersNumberRed;
    public GameObject? settlersFXHolder;
    public UIParticleEmitter? settlerParticles;
    public RectTransform? defaultSettlersTarget;
    public float settlersEffectDuration = 2f;

    public Economic? economic;
    public IVillageCapacity? villageManager;

    public int displayedGold;
    public int displayedSettlers;

    private Routine? goldCount, settlersCount, coinFlight, settlerFlight;
    private Economic? subscribedWallet;
    private IVillageCapacity? subscribedVillage;
    private readonly WaitForSecondsRealtime lead = new(FlightLead);

    /// <summary>The gold count running (lead or count).</summary>
    public bool IsCountingGold => goldCount is not null;
    public bool IsCoinFlightRunning => coinFlight is not null;

    protected override void Awake()
    {
        HideHolders();
        goldCounting = new Counting(this, gold: true);
        settlersCounting = new Counting(this, gold: false);
    }

    /// <summary>Runs when the scene starts: shows the wallet's values and listens to it and to the village.</summary>
    protected override void Start()
    {
        if (economic == null) economic = Economic.instance;
        villageManager ??= FindObjectOfType<IVillageCapacity>(true);
        if (economic != null)
        {
            displayedGold = economic.gold;
            SetGoldText(displayedGold);
            displayedSettlers = economic.settlers;
            SetSettlersText(displayedSettlers);
            subscribedWallet = economic;
            economic.OnGoldChanged += UpdateGoldUI;
            economic.OnSettlersChanged += UpdateSettlersUI;
            economic.OnSettlersLowCapacity += LowCapacityAnimation;
        }
        subscribedVillage = villageManager;
        if (subscribedVillage is not null)
        {
            subscribedVillage.BuildingStatusUpdated += RefreshSettlersText;
            UndoOnDestroy(subscribedVillage, s => s.BuildingStatusUpdated -= RefreshSettlersText);
        }
        HideHolders();
    }

    // Disabling stops the counts too: the labels then show the wallet as it is, not a number half-way.
    protected override void OnDisable()
    {
        CleanUpEffects();
        if (economic == null) return;
        if (goldCount is not null)
        {
            goldCount = null;
            displayedGold = economic.gold;
            SetGoldText(displayedGold);
        }
        if (settlersCount is not null)
        {
            settlersCount = null;
            displayedSettlers = economic.settlers;
            SetSettlersText(displayedSettlers);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) CleanUpEffects();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) CleanUpEffects();
    }

    protected override void OnDestroy()
    {
        if (subscribedWallet is not null)
        {
            subscribedWallet.OnGoldChanged -= UpdateGoldUI;
            subscribedWallet.OnSettlersChanged -= UpdateSettlersUI;
            subscribedWallet.OnSettlersLowCapacity -= LowCapacityAnimation;
            subscribedWallet = null;
        }
        subscribedVillage = null;
        CleanUpEffects();
    }

    public void UpdateGoldUI(CurrencyChangedEventArgs args)
    {
        if (economic == null) economic = Economic.instance;
        if (economic == null) return;
        int target = economic.gold, shown = displayedGold;
        StopRoutine(goldCount);
        goldCount = null;
        if (shown >= target && coinFlight is not null) StopFlight(ref coinFlight, coinParticles, coinFXHolder);
        var flyTo = args.CustomTarget != null ? args.CustomTarget : defaultCoinTarget;
        // A change that leaves the wallet where it shows (a save's echo) counts nothing.
        if (GameObject.ActiveInHierarchy && shown != target)
        {
            goldCount = CountGold(shown, target, shown < target, args.SkipParticles, flyTo).Start();
            return;
        }
        displayedGold = target;
        SetGoldText(target);
    }

    public void UpdateSettlersUI(CurrencyChangedEventArgs args)
    {
        if (economic == null)
        {
            economic = Economic.instance;
            villageManager ??= FindObjectOfType<IVillageCapacity>(true);
        }
        if (economic == null) return;
        int target = economic.settlers, shown = displayedSettlers;
        StopRoutine(settlersCount);
        settlersCount = null;
        if (shown >= target && settlerFlight is not null) StopFlight(ref settlerFlight, settlerParticles, settlersFXHolder);
        var flyTo = args.CustomTarget != null ? args.CustomTarget : defaultSettlersTarget;
        if (GameObject.ActiveInHierarchy && shown != target)
        {
            settlersCount = CountSettlers(shown, target, shown < target, args.SkipSound, flyTo).Start();
            return;
        }
        displayedSettlers = target;
        SetSettlersText(target);
    }

    // The counts run in kept bodies, one for the gold and one for the settlers: a count makes nothing once warm.
    private Counting? goldCounting, settlersCounting;

    private Counting CountGold(int from, int to, bool adding, bool skipParticles, RectTransform? flyTo) =>
        Kept(ref goldCounting, gold: true).From(from, to, adding, skipParticles, flyTo);

    private Counting CountSettlers(int from, int to, bool adding, bool skipSound, RectTransform? flyTo) =>
        Kept(ref settlersCounting, gold: false).From(from, to, adding, skipSound, flyTo);

    private Counting Kept(ref Counting? kept, bool gold) => kept is not null && kept.IsFreeFor(this) ? kept : kept = new Counting(this, gold);

    /// <summary>
    /// A count from the shown number to the wallet's: an adding one first starts its flight and waits its lead,
    /// then the number runs there over <see cref="lerpDuration"/>, a step a frame.
    /// </summary>
    internal sealed class Counting(EconomicUI ui, bool gold) : KeptRoutine(ui)
    {
        private int from, to, phase;
        private bool adding, skip;
        private RectTransform? flyTo;
        private float elapsed;

        public Counting From(int start, int end, bool add, bool skipEffect, RectTransform? target)
        {
            Begin();
            (from, to, adding, skip, flyTo, phase) = (start, end, add, skipEffect, target, 0);
            return this;
        }

        protected override bool Step()
        {
            if (phase == 0)
            {
                phase = 1;
                if (adding && (!gold || !skip))
                {
                    if (gold) ui.StartFlight(ref ui.coinFlight, ui.coinParticles, ui.coinFXHolder, flyTo, ui.coinEffectDuration, coins: true);
                    else ui.StartFlight(ref ui.settlerFlight, ui.settlerParticles, ui.settlersFXHolder, flyTo, ui.settlersEffectDuration, coins: false);
                    flyTo = null;
                    return Yield(ui.lead);
                }
            }
            if (phase == 1)
            {
                phase = 2;
                if (gold)
                {
                    if (adding && ui.goldAnimator != null) ui.goldAnimator.SetTrigger(AddTrigger);
                }
                else if (adding)
                {
                    if (ui.settlersAnimator != null) ui.settlersAnimator.SetTrigger(AddTrigger);
                    var sounds = SoundsManager.instance;
                    if (!skip && sounds) sounds!.PlaySound(SoundsManager.SoundId.ItemCard);
                }
                elapsed = 0f;
            }
            if (elapsed < ui.lerpDuration)
            {
                elapsed += Time.DeltaTime;
                int shown = ui.Lerp(from, to, elapsed);
                // The text is made only when the number moves.
                if (gold)
                {
                    if (shown != ui.displayedGold) ui.SetGoldText(shown);
                    ui.displayedGold = shown;
                }
                else
                {
                    if (shown != ui.displayedSettlers) ui.SetSettlersText(shown);
                    ui.displayedSettlers = shown;
                }
                return Yield(null);
            }
            if (gold)
            {
                ui.displayedGold = to;
                ui.SetGoldText(to);
                ui.goldCount = null;
            }
            else
            {
                ui.displayedSettlers = to;
                ui.SetSettlersText(to);
                ui.settlersCount = null;
            }
            return false;
        }
    }

    // Halves go to the even neighbour.
    private int Lerp(int from, int to, float elapsed) =>
        (int)MathF.Round(from + (to - from) * Math.Clamp(elapsed / lerpDuration, 0f, 1f));

    // A flight shows its holder and particles at once and ends, from a kept call, after its time: a flight makes nothing.
    private Action? endCoinFlight, endSettlerFlight;

    // The flights' ends are made with the counters: the first coins and settlers flown in play make no delegate.
    public EconomicUI()
    {
        endCoinFlight = EndCoinFlight;
        endSettlerFlight = EndSettlerFlight;
    }

    private void StartFlight(ref Routine? flight, UIParticleEmitter? particles, GameObject? holder, RectTransform? target, float seconds, bool coins)
    {
        StopRoutine(flight);
        var end = coins ? endCoinFlight ??= EndCoinFlight : endSettlerFlight ??= EndSettlerFlight;
        // Refused on an inactive object, as a routine is, with nothing shown.
        if (GameObject.ActiveInHierarchy)
        {
            if (holder is not null) holder.SetActive(true);
            if (particles != null)
            {
                particles.Stop();
                if (target != null) particles.SetTarget(target);
                particles.Play();
            }
        }
        flight = StartRoutine(Wait.Seconds(seconds), end);
    }

    private void EndCoinFlight()
    {
        EndFlight(coinParticles, coinFXHolder);
        coinFlight = null;
    }

    private void EndSettlerFlight()
    {
        EndFlight(settlerParticles, settlersFXHolder);
        settlerFlight = null;
    }

    private static void EndFlight(UIParticleEmitter? particles, GameObject? holder)
    {
        if (particles != null) particles.Stop();
        if (holder is not null) holder.SetActive(false);
    }

    private void StopFlight(ref Routine? flight, UIParticleEmitter? particles, GameObject? holder)
    {
        StopRoutine(flight);
        flight = null;
        if (particles != null && holder is not null && holder.ActiveSelf) particles.Stop();
        if (holder is not null && holder.ActiveSelf) holder.SetActive(false);
    }

    private void CleanUpEffects()
    {
        StopFlight(ref coinFlight, coinParticles, coinFXHolder);
        StopFlight(ref settlerFlight, settlerParticles, settlersFXHolder);
    }

    private void HideHolders()
    {
        if (coinFXHolder is not null) coinFXHolder.SetActive(false);
        if (settlersFXHolder is not null) settlersFXHolder.SetActive(false);
    }

    public void LowCapacityAnimation()
    {
        if (settlersNumberRed != null) settlersNumberRed.SetTrigger(MaxTrigger);
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.Click();
    }

    public void RefreshSettlersText()
    {
        SetSettlersText(displayedSettlers);
    }

    // A label is written only when what it shows changes, so a refresh with nothing new allocates no text.
    private int shownGold = int.MinValue, shownSettlers = int.MinValue, shownCapacity = int.MinValue;

    private void SetGoldText(int gold)
    {
        if (goldText == null || gold == shownGold) return;
        shownGold = gold;
        goldText.SetText(NumberFormatter.WriteNumber(gold, stackalloc char[16]));
    }

    private void SetSettlersText(int settlers)
    {
        int capacity = villageManager is not null ? villageManager.GetCapacity() : int.MinValue;
        if (settlersText == null || (settlers == shownSettlers && capacity == shownCapacity)) return;
        (shownSettlers, shownCapacity) = (settlers, capacity);
        Span<char> text = stackalloc char[32];
        settlersText.SetText(villageManager is not null ? NumberFormatter.WriteNumberPair(settlers, capacity, text) : NumberFormatter.WriteNumber(settlers, text));
    }

    /// <summary>"7 / 10" with a village, "7" without one.</summary>
    public string FormatSettlersText(int current) =>
        villageManager is not null ? NumberFormatter.FormatNumberPair(current, villageManager.GetCapacity()) : NumberFormatter.FormatNumber(current);
}
