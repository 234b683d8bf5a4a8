using Brakmoor.Platform.Objects;
using System.Collections;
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

    public int chanceToGetRobbed = 50;
    public int addSettlersOnGoodOutcome = 1;

    public Label? helpRewardChance, helpRobChance, walkAwayRewardChance, walkAwayRiskChance;
    public MoralChoiceCharacter? characterInNeed;
    public MoralFigure? moralFigure;
    public DamageSpawnerVFX? damageSpawnerVFX;
    public EquipmentManager? equipmentManager;
    public Economic? economic;

    private bool deciding;

    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
        base.Awake();
    }

    protected override void Start()
    {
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
        RunSequence(HelpIE());
    }

    public void WalkAway()
    {
        if (!IsOpen || deciding) return;
        deciding = true;
        RunSequence(WalkAwayIE());
    }

    private IEnumerator HelpIE()
    {
        bool robbed = EncounterChance.IsChanceSuccessful(chanceToGetRobbed);
        HideCard();
        if (!robbed && moralFigure != null) moralFigure.Play(MoralFigure.ShowAngel);
        yield return Wait.Seconds(1f);
        if (robbed)
        {
            if (characterInNeed != null) characterInNeed.EvilSmile();
            var item = GetRandomEquippedItemExceptWeapon();
            if (item is not null)
            {
                equipmentManager!.UnequipItem(item);
                equipmentManager.SetStolenSlot(item.EquipmentSlot);
                if (damageSpawnerVFX != null) damageSpawnerVFX.SpawnRobbedOnPlayer();
                Log.Info("Player got robbed! Lost item: " + (item.ItemData?.itemName ?? ""));
            }
            else Log.Info("Player got robbed but had no items to steal.");
            yield return Wait.Seconds(1f);
            SpreadHands(false);
            Report(TakeController());
            yield break;
        }
        if (characterInNeed != null) characterInNeed.Smile();
        yield return Wait.Seconds(0.2f);
        if (economic != null) economic.AddGold(economic.GetGoldPrice(SublevelEventType.GetRobbed), null, false);
        yield return Wait.Seconds(0.5f);
        MoralChoice.ThankAndJoin(economic, damageSpawnerVFX, addSettlersOnGoodOutcome);
        yield return Wait.Seconds(0.7f);
        SpreadHands(false);
        Report(TakeController());
        Log.Info("Player helped successfully and received gold. Settler joined camp.");
    }

    private IEnumerator WalkAwayIE()
    {
        HideCard();
        if (moralFigure != null) moralFigure.Play(MoralFigure.ShowDemon);
        SpreadHands(false);
        yield return Wait.Seconds(0.5f);
        Report(TakeController());
        Log.Info("Player walked away from the person in need.");
    }

    /// <summary>One of the worn items other than the weapon, each equally likely; none when only a weapon (or nothing) is worn.</summary>
    public ItemEntity? GetRandomEquippedItemExceptWeapon()
    {
        if (equipmentManager == null) return null;
        var worn = new List<ItemEntity>();
        foreach (var slot in Enum.GetValues<EquipmentSlot>())
        {
            if (slot is EquipmentSlot.Weapon or EquipmentSlot.None) continue;
            var item = equipmentManager.GetEquippedItem(slot);
            if (item is not null) worn.Add(item);
        }
        return worn.Count == 0 ? null : worn[GameRandom.Range(0, worn.Count)];
    }

    public override void CloseEncounter()
    {
        base.CloseEncounter();
        deciding = false;
    }
}
