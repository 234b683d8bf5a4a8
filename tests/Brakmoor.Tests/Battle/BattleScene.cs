/*
 * Sets up a whole fight on a headless host, so that a test can prepare an opponent, start the
 * battle and move game time by hand. The constructor creates the fighters and bars, wires them
 * into the controller, hands the scene to the test's own callback, steps the host once and then
 * subscribes the recorders. A test next calls Prepare for a fight type and StartBattle on the
 * controller, and can let FightToTheEnd run the clock. The recorded lists pair a side's name with
 * game time, so tests can check both order and spacing. Disposing the scene disposes the host.
 */
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Run;

namespace Brakmoor.Tests.Battle;

/// <summary>
/// The battle's part of the scene on a headless host: the hero, the five opponent objects, the
/// battle controller and stand-ins for the scene pieces it reaches through its seams. Records when each side's
/// attacks start and land.
/// </summary>
public sealed class BattleScene : IDisposable
{
    public readonly HeadlessHost host = new();
    /// <summary>
    /// The object fields are null until the build callback in the constructor fills them; code
    /// passed as extra runs late enough to use them.
    /// </summary>
    public BattleController battle = null!;
    public GameObject hero = null!;
    public GameObject enemy = null!, boss = null!, pvp = null!, helper = null!, trader = null!;
    public BattleStandIns.Sublevel sublevel = null!;
    public HPSlider enemyBar = null!, bossBar = null!;
    public GameObject enemyWarning = null!, bossWarning = null!;

    /// <summary>Who started an attack, and when.</summary>
    public readonly List<(string side, float time)> attacks = new();

    /// <summary>Whose attack landed, and when.</summary>
    public readonly List<(string side, float time)> landings = new();

    /// <summary>
    /// Gets one entry per end of battle, true when the hero wins, so comparing it with a one-item
    /// list also checks that the battle ended only once.
    /// </summary>
    public readonly List<bool> ended = new();
    public int started;

    /// <summary>
    /// With the default numbers and no crit or dodge, the hero needs four landed hits of 30 to
    /// empty a foe's 100 health, while a foe needs ten of 10. Tests raise heroDamage to 50 or 100
    /// to end the fight in two hits or one.
    /// </summary>
    public BattleScene(float heroDamage = 30f, float heroHealth = 100f, float foeDamage = 10f, float foeHealth = 100f, Action<BattleScene>? extra = null)
    {
        host.Build(() =>
        {
            hero = Fighters.Hero(heroDamage, heroHealth, "Player");
            enemy = Fighters.Foe(foeDamage, foeHealth, "Enemy");
            boss = Fighters.Foe(foeDamage, foeHealth, "Boss");
            pvp = Fighters.Foe(foeDamage, foeHealth, "PVP");
            helper = Fighters.Foe(foeDamage, foeHealth, "Helper");
            trader = Fighters.Foe(foeDamage, foeHealth, "Trader");
            // Opponents reads the five fields, so this loop has to stay below their assignments.
            // They start hidden because a fight uses one of them, chosen later by Prepare.
            foreach (var opponent in Opponents) opponent.SetActive(false);
            var ui = new GameObject("UI");
            enemyBar = Bar("EnemyBar");
            bossBar = Bar("BossBar");
            enemyWarning = new GameObject("EnemyWarning");
            bossWarning = new GameObject("BossWarning");
            enemyBar.GameObject.SetActive(false);
            bossBar.GameObject.SetActive(false);
            enemyWarning.SetActive(false);
            bossWarning.SetActive(false);
            sublevel = ui.AddComponent<BattleStandIns.Sublevel>();
            battle = new GameObject("Battle").AddComponent<BattleController>();
            battle.player = hero;
            battle.enemy = enemy;
            battle.boss = boss;
            battle.pvp = pvp;
            battle.agressiveHelper = helper;
            battle.agressiveTrader = trader;
            battle.enemyHPSlider = enemyBar;
            battle.bossHPSlider = bossBar;
            battle.enemyWarningUI = enemyWarning;
            battle.bossWarningUI = bossWarning;
            // Runs last inside the build, when the controller is wired but the host has not
            // stepped yet, so a test can add components or change stats before the first frame.
            extra?.Invoke(this);
        });
        host.Step();
        foreach (var fighter in Opponents.Append(hero))
        {
            // Declared inside the loop, so that each pair of handlers keeps the name of its own
            // fighter.
            string side = fighter.Name;
            fighter.Combat().OnAttackAnimation += _ => attacks.Add((side, Time.Seconds));
            fighter.Combat().OnHitAnimationEvent += () => landings.Add((side, Time.Seconds));
        }
        battle.OnBattleEnded += ended.Add;
        battle.OnBattleStarted += _ => started++;
    }

    /// <summary>A bar with its fill, trail, value and the opponent's badge and challenge name.</summary>
    public static HPSlider Bar(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        Image Part(string part, Transform parent) => Child(part, parent).AddComponent<Image>();
        Label Text(string part, Transform parent) => Child(part, parent).AddComponent<Label>();
        var bar = go.AddComponent<HPSlider>();
        bar.fillImage = Part("Fill", go.Transform);
        bar.fillImage.Color = Color.FromHex("#D0452F");
        bar.fillImage2 = Part("Trail", go.Transform);
        bar.hpText = Text("Value", go.Transform);
        // The badge and the challenge name are holders with their own icon and text below them;
        // both are hidden at the end, so a bar starts with neither showing.
        var badge = Child("EnemyType", go.Transform);
        bar.enemyTypeHolder = badge;
        bar.enemyTypeIcon = Part("Icon", badge.Transform);
        bar.enemyTypeText = Text("Name", badge.Transform);
        var named = Child("PVPName", go.Transform);
        bar.pvpEnemyNameHolder = named;
        bar.pvpEnemyIcon = Part("Portrait", named.Transform);
        bar.pvpEnemyNameText = Text("Name", named.Transform);
        badge.SetActive(false);
        named.SetActive(false);
        return bar;
    }

    private static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// Builds a new sequence from the fields on each read, so it is only useful once the build has
    /// filled them.
    /// </summary>
    public IEnumerable<GameObject> Opponents => [enemy, boss, pvp, helper, trader];

    /// <summary>Prepares an opponent the way the level run does for each fight type.</summary>
    public GameObject Prepare(SublevelEventType type, EnemyData? data = null)
    {
        // A test that doesn't care about the opponent's data can leave it out and gets a fresh
        // EnemyData.
        data ??= new EnemyData();
        switch (type)
        {
            case SublevelEventType.Boss: battle.PrepareBoss(data); return boss;
            case SublevelEventType.PVP: battle.PreparePVPEnemy(data); return pvp;
            case SublevelEventType.HelpOrKill: battle.PrepareHelper(data); return helper;
            case SublevelEventType.Trader: battle.PrepareAgressiveTrader(data); return trader;
            // Shares the enemy object with the default case but goes through its own prepare
            // method, which is what lets the controller treat this fight as one with cards.
            case SublevelEventType.RunOrFight: battle.PrepareRunOrFightEnemy(data); return enemy;
            default: battle.PrepareEnemy(data); return enemy;
        }
    }

    /// <summary>Runs the fight until it ends (a lost fight stays open for the death panel).</summary>
    public void FightToTheEnd(float maxSeconds = 60f) => host.RunUntil(() => !battle.battleActive, maxSeconds);

    public void Dispose() => host.Dispose();
}
