using System.Collections;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Battle;

/// <summary>
/// Runs every fight: a turn-based duel between the player and one of the five opponent objects of
/// the scene, prepared for the coming sub-event. Settles the outcome (loot, death panel, challenge
/// results) and keeps the death and win streaks that scale the enemies.
/// </summary>
public sealed partial class BattleController : Component, IFight
{
    public const float PVPResultDelay = 1.5f;
    public const float PVPWinHideDelay = 2.0f;
    private const float SoldItemDelay = 1.4f;
    private const string LogSource = "BattleController";
    private const string NoTipText = "No specific tips for this enemy type.";

    public static BattleController? instance;

    /// <summary>A card attack hit its body part.</summary>
    public static event Action<BodyPartType>? OnPlayerConfirmedHit { add => playerConfirmedHit.Add(value); remove => playerConfirmedHit.Remove(value); }

    // Kept as a list that subscribing and unsubscribing reuse: each opponent's clothing loss listens while it is shown.
    internal static readonly EventList<BodyPartType> playerConfirmedHit = new();

    /// <summary>Drops the listeners of the battle's static events (a fresh start).</summary>
    public static void ResetEvents() => playerConfirmedHit.Clear();

    /// <summary>Fights lost outside challenge mode since the last level completion, revive or challenge win; saved.</summary>
    public int deathCount;

    /// <summary>Levels completed since the last lost fight or revive; not saved.</summary>
    public int consecutiveWinCount;

    public GameObject? player;
    public GameObject? enemy;
    public GameObject? agressiveHelper;
    public GameObject? agressiveTrader;
    public GameObject? boss;
    public GameObject? pvp;
    public HPSlider? enemyHPSlider;
    public HPSlider? bossHPSlider;
    public GameObject? enemyWarningUI;
    public GameObject? bossWarningUI;
    public IBattlePanel? battlePanel;
    public IEnemyTypeView? enemyTypeView;
    public GameObject? tipsHolder;

    /// <summary>Pays a challenge win's reward; while it hands out chest items, item receipts are its own.</summary>
    public IChallengeRewards? chestManager;

    /// <summary>The challenge's opponent, which a challenge fight scales to and shows; the boot hands it over.</summary>
    public IChallengeOpponent? challenge;

    public GameObject? currentEnemy;
    public EnemyTypeData? currentEnemyTypeData;

    public float delayWarningShow = 0.5f;
    public float delayBetweenTurns = 0.2f;
    public float delayBetweenAbilities = 0.3f;
    public float delayBeforeBattlePanel = 0.5f;
    public float minCardDamagePercent = 0.5f;
    public float maxCardDamagePercent = 1.0f;
    public float breakBonusDamageMultiplier = 0.5f;
    public bool showBattleCardLogs = true;

    public bool battleActive;
    public bool isEnemyPrepared;
    public bool isPlayerTurn;
    public EnemyData? currentEnemyData;
    public bool isCurrentEnemyBoss;
    public Combat? playerCombat;
    public Combat? enemyCombat;
    public Health? playerHealth;
    public Health? enemyHealth;
    public Enemy? enemyComponent;
    public IFightAbilities? playerAbilityManager;
    public IFightAbilities? enemyAbilityManager;
    public bool isWaitingForItemAfterBattle;
    public BodyDamageManager? currentEnemyBodyDamage;
    public BodyDamageRandom? currentEnemyBodyDamageRandom;
    public DamageSpawnerVFX? damageVFXSpawner;
    public StatusEffectManager? playerStatusEffects;
    public StatusEffectManager? enemyStatusEffects;
    public IStatsHolder? playerStatsHolder;
    public IStatsHolder? enemyStatsHolder;

    public SublevelEventType currentEnemyType = SublevelEventType.None;
    public ISublevelController? sublevelController;
    public EquipmentManager? equipmentManager;

    SublevelEventType IFight.CurrentEnemyType => currentEnemyType;
    int IFight.DeathCount { get => deathCount; set => deathCount = value; }
    EquipmentManager? IFight.Gear { set => equipmentManager = value; }

    private WaitForSeconds cachedPanelDelay = null!;
    private WaitForSeconds cachedFirstEnemyAttackDelay = null!;
    private Routine? battleRoutine;

    // The type of the fight last lost, so that a revive goes on with its cards, damage factors and reward.
    private SublevelEventType lostFightType = SublevelEventType.None;
    private Routine? warningRoutine;

    /// <summary>A fight started, with the opponent.</summary>
    public event Action<GameObject?>? OnBattleStarted { add => battleStarted.Add(value); remove => battleStarted.Remove(value); }

    /// <summary>A fight ended: true when the player won.</summary>
    public event Action<bool>? OnBattleEnded { add => battleEnded.Add(value); remove => battleEnded.Remove(value); }

    /// <summary>The player gave up a fight that carried no event of its own (a stranger's or a trader's attack).</summary>
    public event Action? OnGaveUpWithoutEvent { add => gaveUpWithoutEvent.Add(value); remove => gaveUpWithoutEvent.Remove(value); }

    // Kept as lists that subscribing and unsubscribing reuse: panels listen while they are shown.
    private readonly EventList<GameObject?> battleStarted = new();
    private readonly EventList<bool> battleEnded = new();
    private readonly EventList gaveUpWithoutEvent = new();

    public int WinBonusTiers => Math.Max(0, consecutiveWinCount);

    public int LossBonusTiers => deathCount;

    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
        TakePlayerComponents();
        cachedPanelDelay = new WaitForSeconds(delayBeforeBattlePanel);
        cachedFirstEnemyAttackDelay = new WaitForSeconds(0.5f);
        MakeTurnHandlers();
        soldCompletions.Add(new SoldCompletion(this));
        // The turn loop is made with the battle, so that the first fight, a new player's in the first minute, makes none.
        turnLoops.Add(new TurnLoop(this));
    }

    protected override void Start()
    {
        // The pause between turns, once its length is set, so that the first turn's end makes nothing.
        TurnDelay();
        if (equipmentManager == null) equipmentManager = EquipmentManager.instance;
        if (equipmentManager != null)
        {
            equipmentManager.OnFinishItemReceiving += HandleItemReceived;
            UndoOnDestroy(equipmentManager, s => s.OnFinishItemReceiving -= HandleItemReceived);
        }
        LevelBus.LevelCompleted += OnNormalLevelCompleted;
        UndoOnDestroy(() => LevelBus.LevelCompleted -= OnNormalLevelCompleted);
        LevelBus.PVPBattleWinFirstFrame += ResetDeathAmountPVP;
        UndoOnDestroy(() => LevelBus.PVPBattleWinFirstFrame -= ResetDeathAmountPVP);
    }

    // Switching the battle off stops its loop and turns with it: the fight stops unsettled, its opponent
    // still prepared, so that it can be started or revived again instead of counting as running for good.
    protected override void OnDisable()
    {
        warningRoutine = null;
        if (!battleActive) return;
        battleActive = false;
        battleRoutine = null;
        StopWaitingForHits();
        if (playerCombat != null) playerCombat.ClearPendingAttack();
        if (enemyCombat != null) enemyCombat.ClearPendingAttack();
    }

    protected override void OnDestroy()
    {
        WatchDodges(null);
        Singletons.Release(ref instance, this);
    }

    /// <summary>Takes the player's fight components again, for a player set after the scene was built.</summary>
    public void TakePlayerComponents()
    {
        playerCombat = player?.GetComponent<Combat>();
        playerHealth = player?.GetComponent<Health>();
        playerAbilityManager = player?.GetComponent<IFightAbilities>();
        playerStatusEffects = player?.GetComponent<StatusEffectManager>();
        playerStatsHolder = player?.GetComponent<IStatsHolder>();
    }

    public bool IsBattleActive() => battleActive;

    /// <summary>The opponent while a fight runs, else null.</summary>
    public GameObject? GetCurrentEnemy() => battleActive ? currentEnemy : null;

    public SublevelEventType GetCurrentEnemyType() => currentEnemyType;

    /// <summary>Boss, run-or-fight and challenge fights use the body-part cards while the switch is on.</summary>
    public bool IsBattleCardsActiveForCurrentFight()
    {
        var features = FeaturesManager.instance;
        if (!features || !features!.usingBattleCards) return false;
        return currentEnemyType is SublevelEventType.Boss or SublevelEventType.RunOrFight or SublevelEventType.PVP;
    }

    public void PrepareEnemy(EnemyData? data)
    {
        if (PrepareOpponent(enemy, SublevelEventType.Enemy, data, false, false, false)) ShowWarningWithDelay(enemyWarningUI);
    }

    public void PrepareEnemyWithoutWarning(EnemyData? data) => PrepareOpponent(enemy, SublevelEventType.Enemy, data, false, false, false);

    public void PrepareRunOrFightEnemy(EnemyData? data)
    {
        PrepareOpponent(enemy, SublevelEventType.RunOrFight, data, false, true, false);
        var texts = FindObjectOfType<DamageSpawnerVFX>(true);
        if (texts != null) texts.SubscribeToActiveInteractionObject();
    }

    public void PreparePVPEnemy(EnemyData? data) => PrepareOpponent(pvp, SublevelEventType.PVP, data, false, false, true);

    public void PrepareBoss(EnemyData? data)
    {
        if (PrepareOpponent(boss, SublevelEventType.Boss, data, true, false, false)) ShowWarningWithDelay(bossWarningUI);
    }

    public void PrepareHelper(EnemyData? data) => PrepareOpponent(agressiveHelper, SublevelEventType.HelpOrKill, data, false, false, false);

    public void PrepareAgressiveTrader(EnemyData? data) => PrepareOpponent(agressiveTrader, SublevelEventType.Trader, data, false, false, false);

    /// <summary>Makes the opponent object the one of the coming fight, of this type; false when there is no such object.</summary>
    private bool PrepareOpponent(GameObject? opponent, SublevelEventType type, EnemyData? data, bool isBoss, bool isRunOrFight, bool isPVP)
    {
        if (opponent == null)
        {
            Log.Warning($"[BattleController] No opponent object is set for a {type} fight.");
            return false;
        }
        currentEnemyType = type;
        opponent.SetActive(true);
        currentEnemy = opponent;
        isEnemyPrepared = true;
        currentEnemyData = data;
        isCurrentEnemyBoss = isBoss;

        TakeOpponentComponents();
        enemyStatusEffects = opponent.GetComponent<StatusEffectManager>();
        enemyStatsHolder = opponent.GetComponent<IStatsHolder>();
        enemyComponent = opponent.GetComponent<Enemy>();
        if (enemyComponent != null) enemyComponent.InitEnemy(data, isBoss, isRunOrFight, isPVP, this);

        // Only the shown skin's parts count: hidden skins carry their own.
        currentEnemyBodyDamage = opponent.GetComponentInChildren<BodyDamageManager>();
        currentEnemyBodyDamageRandom = opponent.GetComponentInChildren<BodyDamageRandom>();
        if (isPVP) opponent.GetComponentInChildren<ItemsLossManager>()?.InitializeForBattle();
        currentEnemyBodyDamageRandom?.SetRandomDamageEnabled(!IsBattleCardsActiveForCurrentFight());

        if (tipsHolder != null) tipsHolder.SetActive(!isPVP);
        UpdateEnemyTypeDisplay();
        return true;
    }

    private void UpdateEnemyTypeDisplay()
    {
        currentEnemyTypeData = null;
        var data = currentEnemyData;
        if (data is not null && data.enemyType != EnemyType.None)
            currentEnemyTypeData = FindEnemyTypeData(data.enemyType);
        if (EngineObject.Exists(enemyTypeView)) enemyTypeView!.ShowEnemyType(currentEnemyTypeData);
    }

    private static EnemyTypeData? FindEnemyTypeData(EnemyType type) => EnemyBalanceManager.Instance?.GetEnemiesTypeData()?.GetEnemyTypeData(type);

    /// <summary>The tips button: shows the tip of the opponent's type.</summary>
    public void OnTipsButtonClicked()
    {
        if (EngineObject.Exists(enemyTypeView)) enemyTypeView!.ShowTip(GetTipText());
    }

    public string GetTipText()
    {
        string? tip = currentEnemyTypeData?.defeatTip;
        return string.IsNullOrEmpty(tip) ? NoTipText : tip;
    }

    private HPSlider? OpponentBar() => isCurrentEnemyBoss ? bossHPSlider : enemyHPSlider;

    private void OpenOpponentBar()
    {
        // The fight's numbers float over the opponent now fighting.
        if (damageVFXSpawner != null) damageVFXSpawner.FollowOpponent(enemyHealth);
        var bar = OpponentBar();
        if (bar == null) return;
        bar.GameObject.SetActive(true);
        bar.SetSliderType(currentEnemyType == SublevelEventType.PVP ? HPSliderType.PVPEnemy
            : isCurrentEnemyBoss ? HPSliderType.BossEnemy : HPSliderType.NormalEnemy);
        if (enemyHealth != null) bar.Init(enemyHealth);
        var data = currentEnemyData;
        if (data is null) return;
        if (currentEnemyType == SublevelEventType.PVP) bar.SetPVPEnemyData(data);
        else bar.SetEnemyTypeIcon(data.enemyType);
    }

    private void SetOpponentBarShown(bool shown)
    {
        var bar = OpponentBar();
        if (bar != null) bar.GameObject.SetActive(shown);
    }

    /// <summary>The opponent's combat, health and abilities, and its dodges watched for the card hits.</summary>
    private void TakeOpponentComponents()
    {
        // A replaced opponent no longer fights this fight.
        if (enemyCombat != null) enemyCombat.fightDamageFactor = 1f;
        enemyCombat = currentEnemy?.GetComponent<Combat>();
        enemyHealth = currentEnemy?.GetComponent<Health>();
        enemyAbilityManager = currentEnemy?.GetComponent<IFightAbilities>();
        WatchDodges(enemyHealth);
        SetFightFactors();
    }

    /// <summary>
    /// The battle owns the fight type, so it gives both sides the factors of the fight: a challenge
    /// fight multiplies the player's attacks by one factor of the balance table and the opponent's by
    /// another; every other fight, and no fight, by 1.
    /// </summary>
    private void SetFightFactors()
    {
        float playerFactor = 1f, enemyFactor = 1f;
        var table = currentEnemyType == SublevelEventType.PVP ? EnemyBalanceManager.Instance?.GetBalanceTable() : null;
        if (table is not null)
        {
            playerFactor = table.pvpPlayerDamageMultiplier;
            enemyFactor = table.pvpEnemyDamageMultiplier;
        }
        if (playerCombat != null) playerCombat.fightDamageFactor = playerFactor;
        if (enemyCombat != null) enemyCombat.fightDamageFactor = enemyFactor;
    }

    // One opponent at a time: a replaced or beaten opponent stops reporting its dodges.
    private void WatchDodges(Health? health)
    {
        dodgeWatch.Release();
        if (health is null) return;
        health.OnMiss += onEnemyDodged ??= OnEnemyDodged;
        dodgeWatch.Add(health, onEnemyDodged, static (s, h) => s.OnMiss -= h);
    }

    // The undo of the watched opponent's dodge subscription, with a kept handler: each opponent prepared makes nothing.
    private readonly Subscriptions dodgeWatch = new(1);
    private Action? onEnemyDodged;

    private void ShowWarningWithDelay(GameObject? warning)
    {
        StopRoutine(warningRoutine);
        shownWarning = warning;
        warningRoutine = StartRoutine(Wait.Seconds(delayWarningShow), showWarning ??= ShowWarning);
    }

    // One warning waits at a time: the one to show is kept beside the kept call.
    private GameObject? shownWarning;
    private Action? showWarning;

    private void ShowWarning()
    {
        warningRoutine = null;
        if (shownWarning != null) shownWarning.SetActive(true);
    }

    /// <summary>Starts the prepared fight. Every caller passes false, so the opponent strikes first.</summary>
    public void StartBattle(ISublevelController? controller, bool playerAttacksFirst)
    {
        // A fight started within the warning's delay must not have the banner pop up over it.
        StopRoutine(warningRoutine);
        warningRoutine = null;
        if (enemyWarningUI != null) enemyWarningUI.SetActive(false);
        if (bossWarningUI != null) bossWarningUI.SetActive(false);
        if (battleActive)
        {
            Log.Warning("[BattleController] StartBattle called while a fight is running; ignored.");
            return;
        }
        defenseActive = false;
        lostFightType = SublevelEventType.None;
        sublevelController = controller;
        if (!isEnemyPrepared) return;

        if (playerHealth == null) TakePlayerComponents();
        SetFightFactors();
        battleActive = true;
        isPlayerTurn = playerAttacksFirst;
        isFirstEnemyAttack = true;
        if (!StartLoop()) return;
        battleStarted.Raise(currentEnemy, LogSource);
    }

    // The loop runs on this object; an inactive battle cannot fight, and says so instead of hanging.
    private bool StartLoop()
    {
        battleRoutine = TakeTurnLoop().Start();
        if (battleRoutine is not null) return true;
        battleActive = false;
        return false;
    }

    /// <summary>The one place that ends a fight because a side is dead: a dead (or missing) player loses it, a dead opponent wins it.</summary>
    private bool EndIfSomeoneIsDead()
    {
        if (player == null || playerHealth == null)
        {
            Log.Error("[BattleController] The player or its Health is missing; the fight is lost.");
            EndBattle(false);
            return true;
        }
        if (playerHealth.IsDead())
        {
            EndBattle(false);
            return true;
        }
        if (enemyHealth != null && enemyHealth.IsDead())
        {
            EndBattle(true);
            return true;
        }
        return false;
    }

    private void EndBattle(bool playerWon)
    {
        if (!battleActive) return;
        var controller = sublevelController;
        if (EngineObject.Exists(controller))
        {
            bool pvpFight = currentEnemyType == SublevelEventType.PVP;
            if (playerWon && !pvpFight) isWaitingForItemAfterBattle = true;
            else if (playerWon && LevelBus.IsPVPMode) StartRoutine(PVPWinSequence(controller!));
            else if (playerWon) OpenPVPReward(controller!);

            if (!playerWon)
            {
                if (!LevelBus.IsPVPMode)
                {
                    consecutiveWinCount = 0;
                    deathCount += 1;
                    Log.Info($"[BattleController] Attempt failed — deaths={deathCount}, enemy reduction={10 * deathCount}%");
                }
                SetOpponentBarShown(false);
                if (LevelBus.IsPVPMode) StartRoutine(PVPLostSequence());
            }
        }

        battleActive = false;
        isEnemyPrepared = false;
        WatchDodges(null);
        StopRoutine(battleRoutine);
        battleRoutine = null;
        battleEnded.Raise(playerWon, LogSource);
        lostFightType = playerWon ? SublevelEventType.None : currentEnemyType;
        currentEnemyType = SublevelEventType.None;
        SetFightFactors();
    }

    // The reward comes as chest items; the chest service completes the sub-event after the last one,
    // so no loot wait is raised here that a later item could wrongly answer.
    private void OpenPVPReward(ISublevelController controller)
    {
        Seam.Live(chestManager)?.OpenPVPReward(controller);
    }

    private IEnumerator PVPWinSequence(ISublevelController controller)
    {
        LevelBus.RaisePVPBattleWinFirstFrame();
        yield return Wait.Seconds(PVPWinHideDelay);
        if (EngineObject.Exists(controller)) controller.CompleteSublevelEvent(true);
    }

    private IEnumerator PVPLostSequence()
    {
        LevelBus.RaisePVPBattleLostFirstFrame();
        yield return Wait.Seconds(PVPResultDelay);
        LevelBus.RaisePVPBattleLost();
    }

    /// <summary>The loot of a won fight was equipped (true) or sold (false): the sub-event completes.</summary>
    public void HandleItemReceived(bool wasEquipped)
    {
        var controller = sublevelController;
        if (!EngineObject.Exists(controller) || !isWaitingForItemAfterBattle) return;
        if (Seam.Live(chestManager)?.IsReceivingFromChest == true) return;
        if (wasEquipped)
        {
            isWaitingForItemAfterBattle = false;
            controller!.CompleteSublevelEvent(true);
            return;
        }
        (KeptRoutine.FreeIn(soldCompletions, this) ?? Add(soldCompletions, new SoldCompletion(this))).After(controller!).Start();
    }

    // Each sale's completion waits in a kept body (two sales may wait at once), so a sale makes nothing once warm.
    private readonly List<SoldCompletion> soldCompletions = new(1);

    private static SoldCompletion Add(List<SoldCompletion> kept, SoldCompletion body)
    {
        kept.Add(body);
        return body;
    }

    /// <summary>A moment after the sale the sub-event completes, won.</summary>
    internal sealed class SoldCompletion(BattleController battle) : KeptRoutine(battle)
    {
        private ISublevelController? controller;
        private bool waited;

        public SoldCompletion After(ISublevelController sold)
        {
            Begin();
            (controller, waited) = (sold, false);
            return this;
        }

        protected override bool Step()
        {
            if (!waited)
            {
                waited = true;
                return Yield(Wait.Seconds(SoldItemDelay));
            }
            var done = controller;
            controller = null;
            if (EngineObject.Exists(done)) done!.CompleteSublevelEvent(true);
            battle.isWaitingForItemAfterBattle = false;
            return false;
        }
    }

    /// <summary>The player gave up: the abilities go and the fight event fails, which loses the level.</summary>
    public void ConfirmGameOver()
    {
        Seam.Live(playerAbilityManager)?.ResetAllAbilities();
        // The bonuses of the abilities just dropped would otherwise show on the menu until the next level start.
        playerStatsHolder?.GetStats()?.ClearAbilityBonusStats();
        var controller = sublevelController;
        if (!EngineObject.Exists(controller))
        {
            // Nothing reports this fight, yet giving it up must still end the level.
            gaveUpWithoutEvent.Raise(LogSource);
            return;
        }
        sublevelController = null;
        controller!.CompleteSublevelEvent(false);
    }

    /// <summary>The death panel revived the player: the same fight goes on, the player striking first.</summary>
    public void ReviveBattle()
    {
        if (currentEnemy == null) return;
        if (battleActive)
        {
            Log.Warning("[BattleController] ReviveBattle called while a fight is running; ignored.");
            return;
        }
        currentEnemyType = lostFightType;
        SetOpponentBarShown(true);
        deathCount = 0;
        consecutiveWinCount = 0;
        battleActive = true;
        isEnemyPrepared = true;
        TakeOpponentComponents();
        isFirstEnemyAttack = false;
        isPlayerTurn = true;
        StartLoop();
    }

    private void OnNormalLevelCompleted(bool showReward)
    {
        deathCount = 0;
        consecutiveWinCount += 1;
        Log.Info($"[BattleController] Attempt won — wins={consecutiveWinCount}, enemy bonus={10 * Math.Max(0, consecutiveWinCount)}%");
    }

    private void ResetDeathAmountPVP() => deathCount = 0;

}
