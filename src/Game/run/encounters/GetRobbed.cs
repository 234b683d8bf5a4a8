/*
 * Runs a two-way road encounter: opening it shows a card, and a swipe either way starts one kept
 * routine that plays the outcome step by step. Help and WalkAway accept a swipe only while the
 * encounter is open and undecided, then pass the routine to RunSequence. Its Step method works as
 * a small state machine, each step naming the next phase and the pause before it. All three
 * endings pass the controller stored by Open on to Report, so Open has to come before any swipe.
 */
using Brakmoor.Platform.Objects;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Run;

/// <summary>
/// A traveller asks for help: helped (swipe right) he may thank the hero with gold and join the camp, or
/// rob him of a piece of gear; walking away (swipe left) is safe.
/// </summary>
public sealed class GetRobbed : Encounter
{
    public static GetRobbed? instance;

    /// <summary>
    /// Percentage from 0 to 100, read both by the roll in the routine and by the card's labels.
    /// Start writes the labels, so a later change alters the roll at once but the labels only after
    /// another SetUI call.
    /// </summary>
    public int chanceToGetRobbed = 50;
    public int addSettlersOnGoodOutcome = 1;

    public Label? helpRewardChance, helpRobChance, walkAwayRewardChance, walkAwayRiskChance;
    public MoralChoiceCharacter? characterInNeed;
    public MoralFigure? moralFigure;
    public DamageSpawnerVFX? damageSpawnerVFX;
    public EquipmentManager? equipmentManager;
    public Economic? economic;

    /// <summary>
    /// Set by the first accepted swipe and kept through the pauses of the sequence, so a second
    /// swipe cannot start another outcome for the same traveller. Open and CloseEncounter clear it.
    /// </summary>
    private bool deciding;

    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
        base.Awake();
    }

    protected override void Start()
    {
        // Only fields that are still null are filled, so references assigned beforehand win over
        // the shared instances.
        economic ??= Economic.instance;
        equipmentManager ??= EquipmentManager.instance;
        damageSpawnerVFX ??= DamageSpawnerVFX.instance;
        SetUI(chanceToGetRobbed);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singletons.Release(ref instance, this);
    }

    /// <summary>
    /// The two help labels add up to 100: with 30 the card shows a 70% reward and a 30% robbery.
    /// Walking away is fixed at 0% for both, as that path makes no roll and pays nothing.
    /// </summary>
    public void SetUI(int robbedPercent)
    {
        MoralChoice.SetPercent(helpRewardChance, 100 - robbedPercent);
        MoralChoice.SetPercent(helpRobChance, robbedPercent);
        MoralChoice.SetPercent(walkAwayRewardChance, 0);
        MoralChoice.SetPercent(walkAwayRiskChance, 0);
    }

    public void ShowChoices(SublevelController controller) => Open(controller);

    public override void Open(SublevelController controller)
    {
        sublevelController = controller;
        deciding = false;
        ShowCard();
        SpreadHands(true);
        PlaySound(SoundsManager.SoundId.IventShow);
    }

    protected override void OnSwipeLeft() => WalkAway();

    protected override void OnSwipeRight() => Help();

    public void Help()
    {
        if (!IsOpen || deciding) return;
        deciding = true;
        RunSequence(Decision().Of(help: true));
    }

    public void WalkAway()
    {
        if (!IsOpen || deciding) return;
        deciding = true;
        RunSequence(Decision().Of(help: false));
    }

    // The sequences after the swipe run in a kept body made with the encounter: a decision makes nothing.
    private Deciding? decision;

    public GetRobbed() => decision = new Deciding(this);

    /// <summary>
    /// Reuses the kept body while it is free and otherwise replaces it with a new one, so a body
    /// that is not free is never rewound by Of.
    /// </summary>
    private Deciding Decision() => decision is not null && decision.IsFreeFor(this) ? decision : decision = new Deciding(this);

    /// <summary>
    /// Helped, the traveller robs the hero of a worn piece or thanks him (gold, then a settler); left, he is
    /// walked away from.
    /// </summary>
    internal sealed class Deciding(GetRobbed robbed) : KeptRoutine(robbed)
    {
        /// <summary>
        /// The step the next call of Step will run; it carries the sequence's place across each
        /// pause.
        /// </summary>
        private int phase;

        /// <summary>
        /// Sets the entry phase before each run, since the phase still holds the last step of the
        /// run before.
        /// </summary>
        public Deciding Of(bool help)
        {
            Begin();
            phase = help ? Helping : Leaving;
            return this;
        }

        /// <summary>
        /// The phases form three chains: 0, 1, 2 for a robbery, 0, 3, 4, 5, 6 for thanks, and 7, 8
        /// for walking away. Left has no case of its own and is handled by the default branch.
        /// </summary>
        private const int Helping = 0, Robbing = 1, Robbed = 2, Thanking = 3, Paying = 4, Joining = 5, Parting = 6, Leaving = 7, Left = 8;

        protected override bool Step()
        {
            var r = robbed;
            switch (phase)
            {
                case Helping:
                    // The roll is made once and its result lives on only in the phase chosen
                    // below. From here a robbery reports after 1 + 1 = 2 seconds, and thanks after
                    // 1 + 0.2 + 0.5 + 0.7 = 2.4 seconds.
                    bool robs = EncounterChance.IsChanceSuccessful(r.chanceToGetRobbed);
                    r.HideCard();
                    if (!robs && r.moralFigure != null) r.moralFigure.Play(MoralFigure.ShowAngel);
                    return Then(robs ? Robbing : Thanking, 1f);
                case Robbing:
                    if (r.characterInNeed != null) r.characterInNeed.EvilSmile();
                    var item = r.GetRandomEquippedItemExceptWeapon();
                    if (item is not null)
                    {
                        // The picker returns null when there is no equipment manager, so an item
                        // in hand proves that the manager exists.
                        r.equipmentManager!.UnequipItem(item);
                        r.equipmentManager.SetStolenSlot(item.EquipmentSlot);
                        if (r.damageSpawnerVFX != null) r.damageSpawnerVFX.SpawnRobbedOnPlayer();
                        Log.Info($"Player got robbed! Lost item: {item.ItemData?.itemName}");
                    }
                    else Log.Info("Player got robbed but had no items to steal.");
                    return Then(Robbed, 1f);
                case Robbed:
                    SpreadHands(false);
                    Report(r.TakeController());
                    return false;
                case Thanking:
                    if (r.characterInNeed != null) r.characterInNeed.Smile();
                    return Then(Paying, 0.2f);
                case Paying:
                    // The amount is looked up by event type. Without an economy the gold is
                    // skipped, but the sequence still moves on, so the encounter can end.
                    if (r.economic != null) r.economic.AddGold(r.economic.GetGoldPrice(SublevelEventType.GetRobbed), null, false);
                    return Then(Joining, 0.5f);
                case Joining:
                    MoralChoice.ThankAndJoin(r.economic, r.damageSpawnerVFX, r.addSettlersOnGoodOutcome);
                    return Then(Parting, 0.7f);
                case Parting:
                    SpreadHands(false);
                    Report(r.TakeController());
                    Log.Info("Player helped successfully and received gold. Settler joined camp.");
                    return false;
                case Leaving:
                    r.HideCard();
                    if (r.moralFigure != null) r.moralFigure.Play(MoralFigure.ShowDemon);
                    SpreadHands(false);
                    return Then(Left, 0.5f);
                default:
                    Report(r.TakeController());
                    Log.Info("Player walked away from the person in need.");
                    return false;
            }
        }

        private bool Then(int next, float seconds)
        {
            // The next phase is stored before yielding, so that the step after the pause enters
            // the new case instead of repeating this one.
            phase = next;
            return Yield(Wait.Seconds(seconds));
        }
    }

    /// <summary>One of the worn items other than the weapon, each equally likely; none when only a weapon (or nothing) is worn.</summary>
    public ItemEntity? GetRandomEquippedItemExceptWeapon()
    {
        if (equipmentManager == null) return null;
        var worn = new List<ItemEntity>();
        foreach (var slot in Enum.GetValues<EquipmentSlot>())
        {
            // None is no real place for gear, and the weapon is left out so that a robbery cannot
            // disarm the hero.
            if (slot is EquipmentSlot.Weapon or EquipmentSlot.None) continue;
            var item = equipmentManager.GetEquippedItem(slot);
            if (item is not null) worn.Add(item);
        }
        // The empty list is caught first because there would be no index to draw. Empty slots were
        // never added, so three worn pieces have a chance of one in three each, whatever slots
        // they fill.
        return worn.Count == 0 ? null : worn[GameRandom.Range(0, worn.Count)];
    }

    public override void CloseEncounter()
    {
        base.CloseEncounter();
        deciding = false;
    }
}
