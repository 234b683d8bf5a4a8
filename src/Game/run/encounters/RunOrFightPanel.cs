using System.Collections;
using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;

namespace Brakmoor.Run;

/// <summary>
/// A strong enemy's shadow bars the road: the hero runs past it for nothing (swipe left) or fights it
/// (swipe right) for the gold on the card and a full heal, and then the usual loot.
/// </summary>
public sealed class RunOrFightPanel : Encounter
{
    /// <summary>Seconds between the smoke and the fight.</summary>
    public const float FightDelay = 0.2f;

    public static RunOrFightPanel? instance;

    /// <summary>From the opening until the hero runs or wins the fight.</summary>
    public bool isActive;
    public bool decisionMade;
    public GameObject? silhouetteObject;
    public Label? goldRewardText;
    public InteractionObject? interactionObject;
    public EnemyData? enemyData;
    public BattleController? battleController;
    public Economic? economic;
    public ObjectPool? pool;

    private readonly WaitForSeconds fightDelay = new(FightDelay);

    protected override void Awake()
    {
        Singletons.Claim(ref instance, this);
        base.Awake();
        if (battleController != null)
        {
            battleController.OnBattleEnded += OnBattleEnded;
            UndoOnDestroy(() => battleController.OnBattleEnded -= OnBattleEnded);
        }
    }

    protected override void Start()
    {
        economic ??= Economic.instance;
        pool ??= ObjectPool.Instance;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Singletons.Release(ref instance, this);
    }

    /// <summary>The enemy of the run-or-fight event just placed on the road; its fight is prepared only if chosen.</summary>
    public void SetEnemyData(EnemyData? data)
    {
        if (silhouetteObject != null) silhouetteObject.SetActive(true);
        enemyData = data;
    }

    public void ShowPanel(SublevelController controller) => Open(controller);

    public override void Open(SublevelController controller)
    {
        sublevelController = controller;
        isActive = true;
        decisionMade = false;
        ShowCard();
        if (goldRewardText != null) goldRewardText.Text = NumberFormatter.FormatNumber(Reward);
    }

    private int Reward => economic != null ? economic.GetGoldPrice(SublevelEventType.RunOrFight) : 0;

    protected override void OnSwipeLeft() => OnChooseRun();

    protected override void OnSwipeRight() => OnChooseFight();

    public void OnChooseRun()
    {
        if (decisionMade || !IsOpen) return;
        isActive = false;
        decisionMade = true;
        SkipFight();
    }

    public void SkipFight()
    {
        if (silhouetteObject != null) silhouetteObject.SetActive(false);
        SpreadHands(false);
        HideCard();
        Report(TakeController());
    }

    public void OnChooseFight()
    {
        if (decisionMade || !IsOpen) return;
        decisionMade = true;
        SpreadHands(false);
        RunSequence(DelayedStartFight());
    }

    private IEnumerator DelayedStartFight()
    {
        var target = interactionObject != null ? interactionObject.target : null;
        if (target is not null && pool != null) pool.SpawnFromPool(PoolTag.CloudFX, target.Position, Quaternion.Identity);
        HideCard();
        yield return fightDelay;
        StartFight();
    }

    public void StartFight()
    {
        if (silhouetteObject != null) silhouetteObject.SetActive(false);
        if (card != null) card.Hide();
        if (battleController == null || sublevelController == null || enemyData == null)
        {
            Log.Error("[RunOrFightPanel] BattleController, SublevelController, or EnemyData is null!");
            return;
        }
        battleController.PrepareRunOrFightEnemy(enemyData);
        // The fight carries the controller: its win reports after the loot, its loss loses the level.
        battleController.StartBattle(sublevelController, false);
    }

    public void OnBattleEnded(bool playerWon)
    {
        if (!playerWon || !isActive) return;
        if (economic != null) economic.AddGold(Reward, null, false);
        PlayerFunctions.HealPlayerToFull(true);
        isActive = false;
    }

    public override void CloseEncounter()
    {
        base.CloseEncounter();
        isActive = false;
        decisionMade = false;
    }
}
