/*
 * Runs the encounter with a stranger in need, where each swipe leads to a roll of its own. Help
 * and KillAndLoot start one kept routine, whose Step method walks through timed phases. Thanks and
 * an empty-handed kill end inside the routine through Finish. An attack or a found item ends the
 * routine early and leaves the encounter open, with isWaitingForItemReceiving set, until
 * OnFinishItemReceiving closes it. SetPercent and ThankAndJoin are shared with the robbery
 * encounter.
 */
using Brakmoor.Platform.Objects;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Run;

/// <summary>
/// A stranger lies by the road: helped (swipe right) he may thank the hero with gold and join the camp,
/// or get up and attack; killed (swipe left) he may carry an item.
/// </summary>
public sealed class MoralChoice : Encounter
{
    public static MoralChoice? instance;

    /// <summary>
    /// Percentages from 0 to 100 for two separate rolls: this one is made only after a kill, the
    /// next only after helping.
    /// </summary>
    public int chanceToGetItemForKill = 100;
    public int chanceToAttackForHelp = 50;
    public int addSettlersForHelp = 1;

    public Label? helpRewardChance, helpBattleChance, killBattleChance, killRewardChance;
    public MoralChoiceCharacter? moralChoiceCharacter;
    public MoralFigure? moralFigure;
    public EquipmentManager? equipmentManager;
    public Economic? economic;
    public BattleController? battleController;
    public DamageSpawnerVFX? spawnerVFX;
    public ItemsDatabase? itemsDatabase;

    /// <summary>The encounter ends when the item it handed over (after a kill or a won fight) is taken or sold.</summary>
    public bool isWaitingForItemReceiving;

    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
        base.Awake();
        // Unlike the references filled in Start, this one has to be assigned before Awake;
        // otherwise the end of item receiving is not heard here.
        if (equipmentManager != null)
        {
            equipmentManager.OnFinishItemReceiving += OnFinishItemReceiving;
            UndoOnDestroy(() => equipmentManager.OnFinishItemReceiving -= OnFinishItemReceiving);
        }
    }

    protected override void Start()
    {
        economic ??= Economic.instance;
        battleController ??= BattleController.instance;
        spawnerVFX ??= DamageSpawnerVFX.instance;
        itemsDatabase ??= ItemsDatabase.instance;
        SetUI(chanceToAttackForHelp, chanceToGetItemForKill);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singletons.Release(ref instance, this);
    }

    /// <summary>
    /// With a battle chance of 50 and a loot chance of 100, helping shows 50% reward and 50%
    /// battle, and killing shows 0% battle and 100% reward. A kill never leads to a fight, hence
    /// the fixed zero.
    /// </summary>
    public void SetUI(int battlePercent, int lootPercent)
    {
        SetPercent(helpRewardChance, 100 - battlePercent);
        SetPercent(helpBattleChance, battlePercent);
        SetPercent(killBattleChance, 0);
        SetPercent(killRewardChance, lootPercent);
    }

    /// <summary>
    /// The invariant culture keeps the number's text the same whatever the player's regional
    /// settings. A missing label is skipped, so a card may leave some out.
    /// </summary>
    internal static void SetPercent(Label? label, int percent)
    {
        if (label != null) label.Text = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    public void ShowChoices(SublevelController controller) => Open(controller);

    public override void Open(SublevelController controller)
    {
        sublevelController = controller;
        isWaitingForItemReceiving = false;
        ShowCard();
        SpreadHands(true);
        PlaySound(SoundsManager.SoundId.IventShow);
    }

    protected override void OnSwipeLeft() => KillAndLoot();

    protected override void OnSwipeRight() => Help();

    // One swipe per opening: the sequence is running or the item is awaited.
    private bool CanDecide => IsOpen && !isWaitingForItemReceiving && !deciding;
    /// <summary>
    /// Set by an accepted swipe and cleared by Finish or CloseEncounter, so it also stays set while
    /// a fight or the item panel is pending.
    /// </summary>
    private bool deciding;

    public void Help()
    {
        if (!CanDecide) return;
        deciding = true;
        RunSequence(Decision().Of(help: true));
    }

    public void KillAndLoot()
    {
        if (!CanDecide) return;
        deciding = true;
        RunSequence(Decision().Of(help: false));
    }

    // The sequences after the swipe run in a kept body made with the encounter: a decision makes nothing.
    private Deciding? decision;

    public MoralChoice() => decision = new Deciding(this);

    /// <summary>
    /// A body that is not free is replaced rather than reused, so its phase is not changed under a
    /// running sequence.
    /// </summary>
    private Deciding Decision() => decision is not null && decision.IsFreeFor(this) ? decision : decision = new Deciding(this);

    /// <summary>
    /// Helped, the stranger thanks the hero (gold, then a settler) or gets up to fight; killed, he falls under the
    /// hero's blow and may leave an item.
    /// </summary>
    internal sealed class Deciding(MoralChoice moral) : KeptRoutine(moral)
    {
        private int phase;
        // The pauses between the steps, taken with the body, so the first decision in play makes none.
        private readonly WaitForSeconds smile = Wait.Seconds(0.2f), blow = Wait.Seconds(0.5f), fall = Wait.Seconds(1f), join = Wait.Seconds(1.2f);

        /// <summary>
        /// Has to be called before each run: the phase still holds the last step of the run before.
        /// </summary>
        public Deciding Of(bool help)
        {
            Begin();
            phase = help ? Helping : Killing;
            return this;
        }

        /// <summary>
        /// The chains are 0, 1, 2, 3 for thanks, 0, 4 for an attack and 5, 6, 7, 8 for a kill.
        /// Looting has no case of its own and is handled by the default branch.
        /// </summary>
        private const int Helping = 0, Thanking = 1, Joining = 2, Parting = 3, Attacking = 4, Killing = 5, Striking = 6, Falling = 7, Looting = 8;

        protected override bool Step()
        {
            switch (phase)
            {
                case Helping:
                    // Rolled once, before the card goes. Thanks finish after 0.2 + 0.5 + 1.2 = 1.9
                    // seconds, while an attack begins after 1 second.
                    bool attacks = EncounterChance.IsChanceSuccessful(moral.chanceToAttackForHelp);
                    moral.HideCard();
                    if (!attacks)
                    {
                        if (moral.moralFigure != null) moral.moralFigure.Play(MoralFigure.ShowAngel);
                        if (moral.moralChoiceCharacter != null) moral.moralChoiceCharacter.Smile();
                        return Then(Thanking, smile);
                    }
                    // The stranger gets up first, and the pause of 1 second lets him stand before
                    // the battle starts.
                    if (moral.moralChoiceCharacter != null) moral.moralChoiceCharacter.SetLay(false);
                    return Then(Attacking, fall);
                case Thanking:
                    if (moral.economic != null) moral.economic.AddGold(moral.economic.GetGoldPrice(SublevelEventType.HelpOrKill), null, false);
                    return Then(Joining, blow);
                case Joining:
                    ThankAndJoin(moral.economic, moral.spawnerVFX, moral.addSettlersForHelp);
                    return Then(Parting, join);
                case Parting:
                    SpreadHands(false);
                    moral.Finish();
                    Log.Info("NPC decided not to attack the player for help.");
                    return false;
                case Attacking:
                    SpreadHands(false);
                    // Set before the battle starts, because OnFinishItemReceiving ignores calls
                    // while it is false. The sequence stops here without Finish: the encounter
                    // stays open through the fight and ends with the item that follows it.
                    moral.isWaitingForItemReceiving = true;
                    if (moral.battleController != null) moral.battleController.StartBattle(null, false);
                    if (moral.spawnerVFX != null) moral.spawnerVFX.ShowHelperAttack();
                    Log.Info("NPC decided to attack the player for help.");
                    return false;
                // The loot roll comes 0.5 + 0.2 + 1 = 1.7 seconds after this step, once the blow
                // and the fall have been shown.
                case Killing:
                    moral.HideCard();
                    if (moral.moralFigure != null) moral.moralFigure.Play(MoralFigure.ShowDemon);
                    SpreadHands(false);
                    return Then(Striking, blow);
                case Striking:
                    var hero = CharAnimator.OfPlayer();
                    if (hero != null) hero.PlayAttackBasedOnWeapon();
                    // The pause named smile is used here only for its length of 0.2 seconds, so
                    // the stranger reacts shortly after the swing begins.
                    return Then(Falling, smile);
                case Falling:
                    if (moral.moralChoiceCharacter != null)
                    {
                        moral.moralChoiceCharacter.Flash();
                        moral.moralChoiceCharacter.Kill();
                    }
                    return Then(Looting, fall);
                default:
                    // The roll decides only whether there is an item. Without one no panel opens
                    // that could end the encounter later, so it finishes right here.
                    if (!EncounterChance.IsChanceSuccessful(moral.chanceToGetItemForKill))
                    {
                        moral.Finish();
                        Log.Info("Player did not find any loot on the NPC.");
                        return false;
                    }
                    // Has to be true before the panel opens, and also for the direct call below,
                    // which stands in for the panel's answer when there is no equipment manager.
                    moral.isWaitingForItemReceiving = true;
                    var item = moral.itemsDatabase != null ? moral.itemsDatabase.GetRandomItem() : null;
                    if (moral.equipmentManager != null) moral.equipmentManager.OpenReceiveItemPanel(item);
                    else moral.OnFinishItemReceiving(false);
                    return false;
            }
        }

        private bool Then(int next, WaitForSeconds wait)
        {
            phase = next;
            return Yield(wait);
        }
    }

    /// <summary>"The camp is full" or "Survivor joined camp!" over the hero, and the settlers the camp can take.</summary>
    internal static void ThankAndJoin(Economic? economic, DamageSpawnerVFX? texts, int settlers)
    {
        // Read before the settlers are added, since they might take the last free place. With one
        // place left and one settler, the text says he joined, although the camp is full
        // afterwards. Without an economy the camp counts as not full.
        bool full = economic != null && economic.IsCampFull();
        if (texts != null)
        {
            if (full) texts.ShowHelperNoCapacity();
            else texts.ShowHelperJoinedText();
        }
        if (economic != null) economic.AddSettlers(settlers, null);
    }

    /// <summary>
    /// Taking and selling the item end the encounter alike, so the argument is not read. A call
    /// while this encounter is closed or not waiting is ignored, as the equipment manager also
    /// serves other events.
    /// </summary>
    public void OnFinishItemReceiving(bool wasEquipped)
    {
        if (!IsOpen || !isWaitingForItemReceiving) return;
        SpreadHands(false);
        Finish();
    }

    /// <summary>
    /// The controller is taken and both flags are cleared before reporting, so that if the report
    /// opens the next encounter, its fresh state is not overwritten afterwards.
    /// </summary>
    private void Finish()
    {
        var controller = TakeController();
        isWaitingForItemReceiving = false;
        deciding = false;
        Report(controller);
    }

    public override void CloseEncounter()
    {
        base.CloseEncounter();
        isWaitingForItemReceiving = false;
        deciding = false;
    }
}
