using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Animation;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Battle;

/// <summary>
/// Builds the battle's part of the scene: the fighting parts on the hero, the player facade, the five
/// opponent objects with one rig per skin standing beside the hero and facing him, the battle
/// controller that links them, and the two health bars on the canvas.
/// </summary>
public static class BattleSceneBuilder
{
    /// <summary>Where an opponent stands: to the hero's right (he faces right), on the drum's top.</summary>
    public static readonly Vector3 OpponentPosition = new(1.25f, 0f, 0f);

    public const float BarWidth = 440f;
    public const float BarHeight = 64f;
    public const float BarTop = -470f;
    public const float BarIcon = 60f;

    /// <summary>
    /// Call inside the scene's build batch. <paramref name="buildRig"/> makes a character rig from a
    /// name and the sprite folder of its painted parts; <paramref name="abilities"/> gives each fighter
    /// the abilities it fights with (the abilities' builder supplies it).
    /// </summary>
    public static BattleSceneParts Build(GameObject hero, PlayerContent player, EnemyRoster roster, Func<string, string, GameObject> buildRig, Transform canvas,
        AnimatorController? rigController = null, Transform? view = null, BodyPartContent? bodyParts = null, IReadOnlyList<Item>? wear = null,
        Action<GameObject>? abilities = null)
    {
        var playerStats = hero.AddComponent<PlayerStats>();
        for (var stat = StatType.Damage; stat <= StatType.Bleed; stat++) playerStats.stats.SetBaseStat(stat, player.baseStats.GetStat(stat));
        AddFightParts(hero, AttackerType.Player, abilities);

        var functions = new GameObject(nameof(PlayerFunctions)).AddComponent<PlayerFunctions>();
        functions.player = hero;

        var enemy = Opponent("Enemy", "enemy", roster, buildRig, abilities);
        var boss = Opponent("Boss", "boss", roster, buildRig, abilities);
        var helper = Opponent("AgressiveHelper", "agressiveHelper", roster, buildRig, abilities);
        var trader = Opponent("AgressiveTrader", "agressiveTrader", roster, buildRig, abilities);
        var pvp = Opponent("PVP", "pvp", roster, buildRig, abilities);

        // The cards are built first: their records are the stat losses of the broken parts.
        var cardPanel = bodyParts is null ? null : BattlePanelBuilder.Build(canvas, bodyParts.cards);
        var heroClothing = BodyRigBuilder.AddClothing(hero, isPlayer: true);
        var hands = BodyRigBuilder.AddHands(hero);
        foreach (var opponent in new[] { enemy, boss, helper, trader, pvp })
            BodyDamageSceneBuilder.Dress(opponent, bodyParts, cardPanel != null ? cardPanel.leftCardBodyParts : null, wear, dressed: opponent != pvp);

        FightPresentationBuilder.AnimateRigs(hero, [enemy, boss, helper, trader, pvp], rigController);
        var heroRig = hero.GetComponent<CharAnimator>();
        if (heroRig != null)
        {
            // A revive puts the rig's flags back as they were taken; the worn pieces and the palms follow what is worn now.
            heroRig.OnSnapshotRestored += heroClothing.ReassertBareSkin;
            heroRig.OnSnapshotRestored += hands.ForceUpdateHands;
        }

        var barController = BarController();
        var playerBar = Bar(canvas, "PlayerHPBar", 0f, Color.FromHex("#5FBF4A"), barController);
        playerBar.isPlayer = true;
        var opponentBar = Bar(canvas, "EnemyHPBar", 1f, Color.FromHex("#D0452F"), barController);
        opponentBar.GameObject.SetActive(false);

        var controller = new GameObject("Battle").AddComponent<BattleController>();
        controller.player = hero;
        controller.enemy = enemy;
        controller.boss = boss;
        controller.agressiveHelper = helper;
        controller.agressiveTrader = trader;
        controller.pvp = pvp;
        controller.enemyHPSlider = opponentBar;
        controller.bossHPSlider = opponentBar;
        controller.battlePanel = cardPanel;
        if (bodyParts is not null)
        {
            controller.minCardDamagePercent = bodyParts.minCardDamagePercent;
            controller.maxCardDamagePercent = bodyParts.maxCardDamagePercent;
            controller.breakBonusDamageMultiplier = bodyParts.breakBonusDamageMultiplier;
        }
        foreach (var opponent in new[] { enemy, boss, helper, trader, pvp })
        {
            var losses = opponent.GetComponentsInChildren<ItemsLossManager>(true);
            foreach (var loss in losses) loss.battle = controller;
            // An opponent first wakes and starts in play, at its first showing: what it would gather then is taken now.
            opponent.GetComponent<EnemyStats>()!.itemsLossManagers = losses;
            opponent.GetComponent<StatusEffectManager>()?.Prepare();
        }
        LinkHitFrames(controller, hero);
        foreach (var opponent in new[] { enemy, boss, helper, trader, pvp }) LinkHitFrames(controller, opponent);

        playerBar.health = hero.GetComponent<Health>();
        playerBar.battleController = controller;
        opponentBar.battleController = controller;
        FightPresentationParts? presentation = rigController is null ? null
            : FightPresentationBuilder.Build(controller, hero, [enemy, boss, helper, trader, pvp], canvas, view);
        return new BattleSceneParts(controller, hero, functions, [enemy, boss, helper, trader, pvp], playerBar, opponentBar) { Presentation = presentation };
    }

    /// <summary>The hit frames of a fighter's animated objects land their attacks through this battle.</summary>
    public static void LinkHitFrames(BattleController battle, GameObject fighter)
    {
        foreach (var onHit in fighter.GetComponentsInChildren<OnHit>(true)) onHit.battleController = battle;
    }

    private static void AddFightParts(GameObject go, AttackerType side, Action<GameObject>? abilities)
    {
        go.AddComponent<Health>();
        go.AddComponent<Combat>();
        go.AddComponent<StatusEffectManager>();
        abilities?.Invoke(go);
        // Without an animator the hit lands on the battle's own fallback; the receiver is there for the rigs' hit frames.
        go.AddComponent<OnHit>().attackerType = side;
    }

    /// <summary>One opponent object, hidden until a fight prepares it, with a rig per skin of its roster list.</summary>
    private static GameObject Opponent(string name, string opponent, EnemyRoster roster, Func<string, string, GameObject> buildRig, Action<GameObject>? abilities)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.Position = OpponentPosition;
        // Mirrored so that he faces the hero.
        go.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        go.AddComponent<EnemyStats>();
        AddFightParts(go, AttackerType.Enemy, abilities);
        var enemy = go.AddComponent<Enemy>();
        var skins = roster.GetSkins(opponent);
        var rigs = new GameObject?[skins.Count];
        for (int i = 0; i < skins.Count; i++)
        {
            var rig = buildRig(skins[i].id, EnemySkinArt.Folder(opponent, skins[i].id));
            rig.Transform.SetParent(go.Transform, false);
            rig.SetActive(false);
            rigs[i] = rig;
        }
        enemy.enemiesSkins = rigs;
        return go;
    }

    /// <summary>A bar under the title banner, at the left (0) or right (1) edge of the canvas.</summary>
    private static HPSlider Bar(Transform canvas, string name, float side, Color colour, AnimatorController states)
    {
        var root = Rect(canvas, name, new Vector2(side, 1f), new Vector2(side, 1f));
        root.Pivot = new Vector2(side, 1f);
        root.AnchoredPosition = new Vector2(side == 0f ? 40f : -40f, BarTop);
        root.SizeDelta = new Vector2(BarWidth, BarHeight + 64f);

        var titleAnchor = side == 0f ? TextAnchor.LowerLeft : TextAnchor.LowerRight;
        var bar = root.GameObject.AddComponent<HPSlider>();
        if (side == 0f) AddLabel(root, "Title", 48f, titleAnchor, new Vector2(0f, 0.52f), Vector2.One).Text = "You";
        else
        {
            // The opponent's title is its enemy-type badge, or a challenge opponent's name and portrait.
            (bar.enemyTypeHolder, bar.enemyTypeText, bar.enemyTypeIcon) = TitleRow(root, "EnemyType", "Icon", titleAnchor);
            (bar.pvpEnemyNameHolder, bar.pvpEnemyNameText, bar.pvpEnemyIcon) = TitleRow(root, "PVPName", "Portrait", titleAnchor);
        }

        var back = Rect(root, "Back", Vector2.Zero, new Vector2(1f, 0.48f));
        var backImage = back.GameObject.AddComponent<Image>();
        backImage.SetSprite("UI/White");
        backImage.Color = Color.FromHex("#2B1D14D0");

        // The trail drains behind the fill, showing the damage just taken.
        bar.fillImage2 = Fill(back, "Trail", Color.FromHex("#F6E7B8"), side);
        bar.fillImage = Fill(back, "Fill", colour, side);
        bar.hpText = AddLabel(back, "Value", 44f, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One);

        var animator = root.GameObject.AddComponent<Animator>();
        animator.Controller = states;
        animator.UpdateMode = AnimatorUpdateMode.Normal;
        bar.animator = animator;
        if (side == 0f) CheckHealth(root, animator);
        return bar;
    }

    private static Image Fill(RectTransform back, string name, Color colour, float side)
    {
        var fillRect = Rect(back, name, Vector2.Zero, Vector2.One);
        fillRect.Stretch(4f);
        var fill = fillRect.GameObject.AddComponent<Image>();
        fill.SetSprite("UI/White");
        fill.Color = colour;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // The opponent's bar drains towards the screen's edge, as the player's does.
        fill.FillOrigin = side == 0f ? 0 : 1;
        return fill;
    }

    /// <summary>A hidden title row of the opponent's bar: a name with a picture at its outer end.</summary>
    private static (GameObject, Label, Image) TitleRow(RectTransform root, string name, string picture, TextAnchor alignment)
    {
        var row = Rect(root, name, new Vector2(0f, 0.52f), Vector2.One);
        var label = AddLabel(row, "Name", 48f, alignment, Vector2.Zero, Vector2.One);
        label.RectTransform.SizeDelta = new Vector2(-(BarIcon + 12f), 0f);
        label.RectTransform.AnchoredPosition = new Vector2(-(BarIcon + 12f) / 2f, 0f);
        var image = Icon(row, picture);
        row.GameObject.SetActive(false);
        return (row.GameObject, label, image);
    }

    /// <summary>A square picture at the outer (right) end of the opponent's title row, the name beside it.</summary>
    private static Image Icon(RectTransform row, string name)
    {
        var rt = Rect(row, name, new Vector2(1f, 0f), new Vector2(1f, 0f));
        rt.Pivot = new Vector2(1f, 0f);
        rt.SizeDelta = new Vector2(BarIcon, BarIcon);
        rt.AnchoredPosition = new Vector2(0f, 4f);
        var image = rt.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A heart at the outer end of the player's title row: a tap plays the bar's show animation.</summary>
    private static void CheckHealth(RectTransform root, Animator bar)
    {
        var rt = Rect(root, "CheckHealth", new Vector2(1f, 1f), new Vector2(1f, 1f));
        rt.Pivot = new Vector2(1f, 1f);
        rt.SizeDelta = new Vector2(BarIcon, BarIcon);
        var image = rt.GameObject.AddComponent<Image>();
        image.SetSprite("Stats/Health");
        image.PreserveAspect = true;
        rt.GameObject.AddComponent<Button>().TargetGraphic = image;
        rt.GameObject.AddComponent<CheckHealthButton>().healthBarAnimator = bar;
    }

    /// <summary>The bars' states: popping in when bound, shrinking away when their character dies, pulsing on low health.</summary>
    private static AnimatorController BarController()
    {
        var pop = new AnimationClip("Pop", 0.25f)
            .Add("", AnimationProperty.ScaleX, (0f, 0.6f), (0.15f, 1.08f), (0.25f, 1f))
            .Add("", AnimationProperty.ScaleY, (0f, 0.6f), (0.15f, 1.08f), (0.25f, 1f));
        var fade = new AnimationClip("Fade", 0.6f)
            .Add("", AnimationProperty.ScaleY, (0f, 1f), (0.3f, 1f), (0.6f, 0f))
            .Add("", AnimationProperty.Active, (0f, 1f), (0.59f, 1f), (0.6f, 0f));
        var low = new AnimationClip("LowHP", 0.8f, loop: true)
            .Add("", AnimationProperty.ScaleX, (0f, 1f), (0.4f, 1.04f), (0.8f, 1f))
            .Add("", AnimationProperty.ScaleY, (0f, 1f), (0.4f, 1.04f), (0.8f, 1f));
        var show = new AnimationClip("FadeIn", 0.35f)
            .Add("", AnimationProperty.ScaleX, (0f, 0.85f), (0.2f, 1.1f), (0.35f, 1f))
            .Add("", AnimationProperty.ScaleY, (0f, 0.85f), (0.2f, 1.1f), (0.35f, 1f));
        var c = new AnimatorController("HealthBar").AddBool("lowHP");
        var idle = c.AddState("Idle", null);
        var popState = c.AddState("Pop", pop);
        c.AddState("FadeIn", show).AddTransition(idle).AtExit();
        c.AddState("Fade", fade);
        var lowState = c.AddState("LowHP", low);
        popState.AddTransition(idle).AtExit();
        idle.AddTransition(lowState).On("lowHP");
        lowState.AddTransition(idle).When(AnimatorConditionMode.IfNot, "lowHP");
        return c;
    }

    private static Label AddLabel(RectTransform parent, string name, float size, TextAnchor alignment, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = Rect(parent, name, anchorMin, anchorMax);
        var label = rt.GameObject.AddComponent<Label>();
        label.FontSize = size;
        label.Alignment = alignment;
        label.Wrap = false;
        label.Color = Color.FromHex("#F4E9D8");
        // Over the sky and over a bar whose fill comes and goes: a thick rim keeps every letter apart from both.
        label.Outline = 0.14f;
        return label;
    }

    /// <summary>A rectangle filling the band of its parent between the anchors.</summary>
    private static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }
}
