using System.Collections;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Run;
using Brakmoor.Shell;

namespace Brakmoor.Boot;

/// <summary>
/// Developer mode only: F starts a fight against the next ordinary enemy of the roster's queue, so a
/// developer can watch one in the window. A beaten opponent leaves after a moment; a lost fight
/// waits, and the next F heals the hero first. The fight at start (and the gear page) first give a hero
/// who wears nothing a starter set, so that the loot is shown against a worn item. G opens or closes the gear page.
/// B starts a boss fight, played with the body-part cards; with <see cref="autoCards"/> the cards choose themselves.
/// </summary>
public sealed class DevFightKey : Component, ISublevelController
{
    public const Key FightKey = Key.F;
    public const Key GearKey = Key.G;
    public const Key BossKey = Key.B;

    /// <summary>How long a card waits before it plays itself.</summary>
    public const float AutoCardDelay = 0.6f;
    public const float LeaveDelay = 1.5f;

    public BattleController? battle;
    public EnemyRoster? roster;
    public LootSceneParts? loot;
    public MenuNavigatorUI? menu;

    /// <summary>Starts a fight on the first frame, the hero dressed (the desktop's --dev-fight).</summary>
    public bool fightAtStart;

    /// <summary>
    /// Each new-item card decides itself a moment after it opens, the first sold and then equipped and sold
    /// in turn, and the next fight follows (the desktop's --dev-loot): a window run that earns gold and gear.
    /// </summary>
    public bool decideLoot;

    /// <summary>Starts a boss fight on the first frame, the hero dressed (the desktop's --dev-boss).</summary>
    public bool bossAtStart;

    /// <summary>Each card panel chooses a card by itself a moment after it opens, alternating sides; the boss stands four times longer, so that the cards can be watched.</summary>
    public bool autoCards;

    public const float WatchedBossHealth = 10f;

    private double cardShownAt = -1;
    private int autoChoices;

    private readonly WaitForSeconds leaveWait = new(LeaveDelay);
    private readonly WaitForSeconds decideWait = new(1f);
    private EquipmentManager? subscribedLoot;
    private int decisions;

    protected override void Start()
    {
        if (battle != null)
        {
            battle.OnBattleEnded += OnBattleEnded;
            UndoOnDestroy(() => battle.OnBattleEnded -= OnBattleEnded);
        }
        subscribedLoot = loot?.Manager;
        if (subscribedLoot is null) return;
        subscribedLoot.OnStartItemReceiving += OnCardOpened;
        UndoOnDestroy(subscribedLoot, s => s.OnStartItemReceiving -= OnCardOpened);
        subscribedLoot.OnFinishItemReceiving += OnCardDecided;
        UndoOnDestroy(subscribedLoot, s => s.OnFinishItemReceiving -= OnCardDecided);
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
        else if (bossAtStart)
        {
            bossAtStart = false;
            DressIfBare();
            StartBossFight();
        }
        else if (Input.GetKeyDown(FightKey)) StartNextFight();
        else if (Input.GetKeyDown(BossKey)) StartBossFight();
        if (autoCards) PlayCardWhenShown();
        if (Input.GetKeyDown(GearKey)) ToggleGearPage();
    }

    public void ToggleGearPage()
    {
        if (menu == null) return;
        DressIfBare();
        menu.OpenPage(menu.currentPageIndex == MenuNavigatorUI.GearPage ? MenuNavigatorUI.ChaptersPage : MenuNavigatorUI.GearPage);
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

    private void PlayCardWhenShown()
    {
        if (battle?.battlePanel is not BattlePanel panel || !panel.IsShowing())
        {
            cardShownAt = -1;
            return;
        }
        if (cardShownAt < 0) cardShownAt = Time.SecondsAsDouble;
        if (Time.SecondsAsDouble - cardShownAt < AutoCardDelay) return;
        cardShownAt = -1;
        panel.ChooseCard(autoChoices++ % 2);
    }

    /// <summary>Prepares the next ordinary enemy and starts the fight; false, with a log line, when none can start.</summary>
    public bool StartNextFight() => StartFight(EnemyRoster.EnemyKey, boss: false);

    /// <summary>Prepares the next boss of the roster and starts the fight, with cards while the switch is on.</summary>
    public bool StartBossFight() => StartFight(EnemyRoster.BossKey, boss: true);

    private bool StartFight(string key, bool boss)
    {
        if (battle == null || roster is null) return false;
        if (battle.battleActive)
        {
            Log.Info("[DevFight] A fight is already running.");
            return false;
        }
        // A fight fills the screen as in a level: the menu steps aside.
        if (menu && menu!.chapterSlider) menu.chapterSlider!.HideChapterView();
        var queue = EnemyQueueManager.instance;
        var data = queue?.GetNextEnemy(roster.GetEnemies(key), key);
        if (data is null)
        {
            Log.Warning($"[DevFight] No {key} can be drawn for this level.");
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
            CharAnimator.OfPlayer()?.PlayRevive();
        }
        // A fight outside a level still shows the worn items, where the icon of an equipped item flies.
        if (loot != null) loot.LevelSlotPanel.SetActive(true);
        if (boss) battle.PrepareBoss(data);
        else battle.PrepareEnemy(data);
        if (boss && autoCards) Strengthen(battle.currentEnemy);
        battle.StartBattle(this, false);
        Log.Info($"[DevFight] Fight against {data.id}.");
        return battle.battleActive;
    }

    private static void Strengthen(GameObject? opponent)
    {
        var stats = opponent != null ? opponent.GetComponent<EnemyStats>() : null;
        if (stats == null) return;
        stats.stats.SetBaseStat(StatType.Health, stats.stats.GetBaseStat(StatType.Health) * WatchedBossHealth);
        stats.ResetEnemy();
        Log.Info($"[DevFight] The boss stands {WatchedBossHealth} times longer for the watched cards.");
    }

    public void CompleteSublevelEvent(bool success) => Log.Info($"[DevFight] The fight event ends: success={success}.");

    // Only a fight this key started: a level's fight is the level's to end, and bringing the menu back
    // then would leave its tabs pressable mid-level.
    private void OnBattleEnded(bool playerWon)
    {
        if (playerWon && battle != null && ReferenceEquals(battle.sublevelController, this)) StartRoutine(leaveWait, leaveAfterWait ??= LeaveAfterWait);
    }

    // Kept, made with the key, so that each won fight's leaving makes nothing.
    private Action? leaveAfterWait;

    public DevFightKey() => leaveAfterWait = LeaveAfterWait;

    private void LeaveAfterWait()
    {
        HideOpponent();
        // The fight is over: the menu comes back, unless the next fight follows by itself.
        if (!decideLoot && menu && menu!.chapterSlider) menu.chapterSlider!.UpdateChapterDisplay();
    }

    private void HideOpponent()
    {
        var opponent = battle != null ? battle.currentEnemy : null;
        if (opponent != null && (battle == null || !battle.battleActive)) opponent.SetActive(false);
    }
}
