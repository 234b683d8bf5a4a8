using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using Brakmoor.Tests.Battle;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Game;

/// <summary>A boss fight of the booted game played with the shipped cards: the panel, a swipe, and a part that breaks.</summary>
public sealed class BossCardsInGameTests
{
    [Fact]
    public void The_shipped_cards_let_a_swiped_attack_break_the_boss_part_it_aims_at()
    {
        float shippedMax = 0f;
        // The draws of the running world cannot be scripted here: every hit is made sure and every share the top one.
        using var game = new BootedGame(tweak: content =>
        {
            var parts = content.Enemies.bodyParts!;
            shippedMax = parts.maxCardDamagePercent;
            parts.minCardDamagePercent = parts.maxCardDamagePercent;
            foreach (var card in parts.cards) card.hitChance = 100f;
        });
        // A share of at most the part's whole health would break a part only on the exact top draw: the shipped share goes beyond it.
        Assert.True(shippedMax > 1f);
        var battle = game.Battle;
        var cards = game.content.Enemies.bodyParts!;
        Assert.Equal(shippedMax, battle.maxCardDamagePercent);
        var panel = Assert.IsType<BattlePanel>(battle.battlePanel);
        var texts = new List<string>();
        battle.damageVFXSpawner!.OnShown += (_, _, text) => texts.Add(text);
        var sublevel = new GameObject("Sublevel").AddComponent<BattleStandIns.Sublevel>();
        var roster = game.content.Enemies.roster!;
        game.host.Step();

        battle.PrepareBoss(roster.GetEnemies(EnemyRoster.BossKey)[0]);
        battle.StartBattle(sublevel, false);
        Assert.True(game.host.RunUntil(panel.IsShowing, 10f));
        var heroRig = CharAnimator.OfPlayer()!;
        Assert.True(heroRig.animator!.GetBool("SpreadHands"));
        var aimed = panel.leftCardBodyPart;
        Assert.NotEqual(aimed, panel.rightCardBodyPart);
        var boss = battle.currentEnemy!;
        var body = boss.GetComponentInChildren<BodyDamageManager>()!;
        var record = cards.cards.First(c => c.bodyPartType == aimed);
        var statsHolder = boss.GetComponent<EnemyStats>()!;
        float statBefore = statsHolder.stats.GetBaseStat(record.affectedStat);

        Swipe(game, panel, -ItemPanelPlayer.Decisive);
        Assert.False(panel.IsShowing());
        Assert.False(heroRig.animator.GetBool("SpreadHands"));
        game.host.AdvanceGameSeconds(1.2f);

        Assert.False(battle.lastAttackWasDodged);
        Assert.True(body.IsBodyPartDestroyed(aimed));
        Assert.Contains(BattleController.bodyPartBreakMessages[aimed], texts);
        Assert.Equal(statBefore * (1f - record.statModifierPercent), statsHolder.stats.GetBaseStat(record.affectedStat), 3);
        // The boss is set up whole for its next fight.
        battle.PrepareBoss(roster.GetEnemies(EnemyRoster.BossKey)[0]);
        Assert.Equal(0, boss.GetComponentInChildren<BodyDamageManager>()!.GetDestroyedBodyPartsCount());
    }

    private static void Swipe(BootedGame game, BattlePanel panel, float d)
    {
        var card = (RectTransform)panel.swipeDecisionUI!.swipeTarget!;
        var start = card.ParentRect!.LocalToScreen(panel.swipeDecisionUI.RestPosition);
        float k = card.Canvas!.RootCanvas.ScaleFactor;
        game.host.PointerDown(start);
        game.host.PointerMove(start + new Vector2(d >= 0f ? 30f : -30f, 0f));
        game.host.PointerMove(start + new Vector2(d * k, 0f));
        game.host.PointerUp(start + new Vector2(d * k, 0f));
    }
}
