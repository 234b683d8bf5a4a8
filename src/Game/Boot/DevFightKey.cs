using System.Collections;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Run;

namespace Brakmoor.Boot;

/// <summary>
/// Developer mode only: F starts a fight against the next ordinary enemy of the roster's queue, so a
/// developer can watch one in the window. A beaten opponent leaves after a moment; a lost fight
/// waits, and the next F heals the hero first. The fight at start (and the gear page) first give a hero
/// who wears nothing a starter set, so that the loot is shown against a worn item. G opens or closes the gear page.
/// </summary>
public sealed class DevFightKey : Component, ISublevelController
{
    public const Key FightKey = Key.F;
    public const Key GearKey = Key.G;
    public const float LeaveDelay = 1.5f;

    public BattleController? battle;
    public EnemyRoster? roster;
    public LootSceneParts? loot;

    /// <summary>Starts a fight on the first frame, the hero dressed (the desktop's --dev-fight).</summary>
    public bool fightAtStart;

    /// <summary>
    /// Each new-item card decides itself a moment after it opens, the first sold and then equipped and sold
    /// in turn, and the next fight follows (the desktop's --dev-loot): a window run that earns gold and gear.
    /// </summary>
    public bool decideLoot;

    private readonly WaitForSeconds leaveWait = new(LeaveDelay);
    private readonly WaitForSeconds decideWait = new(1f);
    private EquipmentManager? subscribedLoot;
    private int decisions;

    protected override void Start()
    {
        if (battle != null) battle.OnBattleEnded += OnBattleEnded;
        subscribedLoot = loot?.Manager;
        if (subscribedLoot is null) return;
        subscribedLoot.OnStartItemReceiving += OnCardOpened;
        subscribedLoot.OnFinishItemReceiving += OnCardDecided;
    }

    protected override void OnDestroy()
    {
        if (battle != null) battle.OnBattleEnded -= OnBattleEnded;
        if (subscribedLoot is null) return;
        subscribedLoot.OnStartItemReceiving -= OnCardOpened;
        subscribedLoot.OnFinishItemReceiving -= OnCardDecided;
    }

    private void OnCardOpened()
    {
        if (decideLoot) StartRoutine(DecideSoon());
    }

    private IEnumerator DecideSoon()
    {
        yield return decideWait;
        var panel = loot?.Panel;
        if (panel == null) yield break;
        bool equip = decisions++ % 2 == 1;
        Log.Info($"[DevFight] The new card is {(equip ? "equipped" : "sold")} by itself.");
        if (equip) panel.Equip();
        else panel.Sell();
    }

    private void OnCardDecided(bool equipped)
    {
        if (decideLoot) StartRoutine(FightSoon());
    }

    private IEnumerator FightSoon()
    {
        yield return leaveWait;
        fightAtStart = true;
    }

    protected override void Update()
    {
        if (fightAtStart)
        {
            fightAtStart = false;
            DressIfBare();
            StartNextFight();
        }
        else if (Input.GetKeyDown(FightKey)) StartNextFight();
        if (Input.GetKeyDown(GearKey)) ToggleGearPage();
    }

    public void ToggleGearPage()
    {
        var page = loot?.GearPage;
        if (page == null) return;
        DressIfBare();
        if (page.IsOpen) page.Close();
        else page.Open();
    }

    /// <summary>A hero who wears nothing puts on the first template of every slot, at the current cycle.</summary>
    public void DressIfBare()
    {
        var equipment = loot?.Equipment;
        var items = ItemsDatabase.instance;
        if (equipment == null || items == null || equipment.GetEquippedItemCount() > 0) return;
        foreach (var slot in GearPageBuilder.SlotOrder)
        {
            var template = items.GetItemBySlot(slot);
            if (template is not null) equipment.EquipItem(items.CreateItemEntity(template, forcedRarity: ItemRarity.Common));
        }
        Log.Info("[DevFight] The hero puts on a starter set.");
    }

    /// <summary>Prepares the next ordinary enemy and starts the fight; false, with a log line, when none can start.</summary>
    public bool StartNextFight()
    {
        if (battle == null || roster is null) return false;
        if (battle.battleActive)
        {
            Log.Info("[DevFight] A fight is already running.");
            return false;
        }
        var queue = EnemyQueueManager.instance;
        var data = queue?.GetNextEnemy(roster.GetEnemies(EnemyRoster.EnemyKey), EnemyRoster.EnemyKey);
        if (data is null)
        {
            Log.Warning("[DevFight] No ordinary enemy can be drawn for this level.");
            return false;
        }
        StopAllRoutines();
        HideOpponent();
        var player = battle.player != null ? battle.player.GetComponent<PlayerStats>() : null;
        var health = battle.player != null ? battle.player.GetComponent<Health>() : null;
        if (health != null && health.IsDead())
        {
            player?.ResetPlayer();
            // Up from the ground, as the death panel's revive does.
            PlayerFunctions.GetPlayerCharAnimator()?.PlayRevive();
        }
        // A fight outside a level still shows the worn items, where the icon of an equipped item flies.
        if (loot != null) loot.LevelSlotPanel.SetActive(true);
        battle.PrepareEnemy(data);
        battle.StartBattle(this, false);
        Log.Info($"[DevFight] Fight against {data.id}.");
        return battle.battleActive;
    }

    public void CompleteSublevelEvent(bool success) => Log.Info($"[DevFight] The fight event ends: success={success}.");

    private void OnBattleEnded(bool playerWon)
    {
        if (playerWon) StartRoutine(LeaveAfterDelay());
    }

    private IEnumerator LeaveAfterDelay()
    {
        yield return leaveWait;
        HideOpponent();
    }

    private void HideOpponent()
    {
        var opponent = battle != null ? battle.currentEnemy : null;
        if (opponent != null && (battle == null || !battle.battleActive)) opponent.SetActive(false);
    }
}
