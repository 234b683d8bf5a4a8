using Brakmoor.Platform.Objects;
using System.Collections;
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

    public void SetUI(int battlePercent, int lootPercent)
    {
        SetPercent(helpRewardChance, 100 - battlePercent);
        SetPercent(helpBattleChance, battlePercent);
        SetPercent(killBattleChance, 0);
        SetPercent(killRewardChance, lootPercent);
    }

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
    private bool deciding;

    public void Help()
    {
        if (!CanDecide) return;
        deciding = true;
        RunSequence(HelpIE());
    }

    public void KillAndLoot()
    {
        if (!CanDecide) return;
        deciding = true;
        RunSequence(KillIE());
    }

    private IEnumerator HelpIE()
    {
        bool attacks = EncounterChance.IsChanceSuccessful(chanceToAttackForHelp);
        HideCard();
        if (!attacks)
        {
            if (moralFigure != null) moralFigure.Play(MoralFigure.ShowAngel);
            if (moralChoiceCharacter != null) moralChoiceCharacter.Smile();
            yield return Wait.Seconds(0.2f);
            if (economic != null) economic.AddGold(economic.GetGoldPrice(SublevelEventType.HelpOrKill), null, false);
            yield return Wait.Seconds(0.5f);
            ThankAndJoin(economic, spawnerVFX, addSettlersForHelp);
            yield return Wait.Seconds(1.2f);
            SpreadHands(false);
            Finish();
            Log.Info("NPC decided not to attack the player for help.");
            yield break;
        }
        if (moralChoiceCharacter != null) moralChoiceCharacter.SetLay(false);
        yield return Wait.Seconds(1f);
        SpreadHands(false);
        isWaitingForItemReceiving = true;
        if (battleController != null) battleController.StartBattle(null, false);
        if (spawnerVFX != null) spawnerVFX.ShowHelperAttack();
        Log.Info("NPC decided to attack the player for help.");
    }

    /// <summary>"The camp is full" or "Survivor joined camp!" over the hero, and the settlers the camp can take.</summary>
    internal static void ThankAndJoin(Economic? economic, DamageSpawnerVFX? texts, int settlers)
    {
        bool full = economic != null && economic.IsCampFull();
        if (texts != null)
        {
            if (full) texts.ShowHelperNoCapacity();
            else texts.ShowHelperJoinedText();
        }
        if (economic != null) economic.AddSettlers(settlers, null);
    }

    private IEnumerator KillIE()
    {
        HideCard();
        if (moralFigure != null) moralFigure.Play(MoralFigure.ShowDemon);
        SpreadHands(false);
        yield return Wait.Seconds(0.5f);
        var hero = CharAnimator.OfPlayer();
        if (hero != null) hero.PlayAttackBasedOnWeapon();
        yield return Wait.Seconds(0.2f);
        if (moralChoiceCharacter != null)
        {
            moralChoiceCharacter.Flash();
            moralChoiceCharacter.Kill();
        }
        yield return Wait.Seconds(1f);
        if (!EncounterChance.IsChanceSuccessful(chanceToGetItemForKill))
        {
            Finish();
            Log.Info("Player did not find any loot on the NPC.");
            yield break;
        }
        isWaitingForItemReceiving = true;
        var item = itemsDatabase != null ? itemsDatabase.GetRandomItem() : null;
        if (equipmentManager != null) equipmentManager.OpenReceiveItemPanel(item);
        else OnFinishItemReceiving(false);
    }

    public void OnFinishItemReceiving(bool wasEquipped)
    {
        if (!IsOpen || !isWaitingForItemReceiving) return;
        SpreadHands(false);
        Finish();
    }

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
