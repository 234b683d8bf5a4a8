using System.Numerics;
using Brakmoor.Battle;
using Brakmoor.Platform;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.UI;
using Brakmoor.Tests.Battle;

namespace Brakmoor.Tests.Game;

/// <summary>The developer's fight in the booted game, as a player watches it: poses, numbers over the heads, both bars.</summary>
public sealed class FightPresentationInGameTests
{
    // A seed whose fight opens with a blow that lands (not a miss).
    private const int FirstBlowLands = 11;

    [Fact]
    public void A_fight_shows_attack_poses_and_floats_each_blows_number_over_the_struck_head_with_both_bars_up()
    {
        using var game = new BootedGame(devMode: true, seed: FirstBlowLands);
        game.scene.DevFight!.fightAtStart = true;
        var parts = game.scene.Battle!;
        var texts = parts.Presentation!.Texts;
        var heroRig = game.scene.Hero.GetComponent<CharAnimator>()!;
        var states = new HashSet<string>();
        var shown = new List<(string text, Vector2 at, Vector2 head)>();
        texts.OnShown += (type, onPlayer, text) =>
        {
            if (onPlayer) return;
            var popup = texts.parent!.GetComponentsInChildren<FloatingText>().Where(p => p.Template is not null).MaxBy(p => p.ShownAt)!;
            var skin = parts.Controller.currentEnemy!.GetComponent<Enemy>()!.GetActiveSkin()!;
            var head = Camera.Main!.WorldToScreenPoint(skin.Transform.Find("Body/Head")!.Position + FightPresentationBuilder.TextAboveHead);
            shown.Add((text, ((RectTransform)popup.Transform).ScreenRect.Center, new Vector2(head.X, head.Y)));
        };
        for (int i = 0; i < 200 && shown.Count == 0; i++)
        {
            game.host.Step();
            states.Add(heroRig.animator!.CurrentStateName);
        }

        Assert.Contains("AttackMelee", states);
        var (number, at, over) = Assert.Single(shown);
        Assert.StartsWith("-", number);
        // Born at the head (it pops from there and has had a frame to rise).
        Assert.InRange(Vector2.Distance(at, over), 0f, 40f);
        Assert.True(parts.PlayerBar.GameObject.ActiveInHierarchy && parts.OpponentBar.GameObject.ActiveInHierarchy);
        Assert.Equal(parts.Controller.enemyHealth, parts.OpponentBar.health);
        Assert.True(parts.OpponentBar.fillImage!.FillAmount < 1f);
    }

    /// <summary>Counts the draws of the game's shared source.</summary>
    private sealed class CountingSource(IRandomSource inner) : IRandomSource
    {
        public int draws;
        public float NextValue() { draws++; return inner.NextValue(); }
        public int NextInt(int minInclusive, int maxExclusive) { draws++; return inner.NextInt(minInclusive, maxExclusive); }
    }

    /// <summary>The blows of a seeded fight against the first queued enemy, who stood at the end, and the game's draws.</summary>
    private static (List<float> blows, bool heroWon, int draws) SeededFight(bool effects)
    {
        using var game = new BootedGame(seed: 23);
        var sublevel = new Brakmoor.Platform.Objects.GameObject("Sublevel").AddComponent<BattleStandIns.Sublevel>();
        game.host.Step();
        if (!effects)
        {
            foreach (var flash in Brakmoor.Platform.Objects.EngineObject.FindObjectsOfType<DamageFlash>(true)) flash.Enabled = false;
            if (game.scene.Battle!.Presentation!.Shake is { } shake) shake.Enabled = false;
        }
        var battle = game.Battle;
        var data = EnemyQueueManager.instance!.GetNextEnemy(game.content.Enemies.roster!.GetEnemies(EnemyRoster.EnemyKey), EnemyRoster.EnemyKey);
        battle.PrepareEnemy(data!);
        var blows = new List<float>();
        game.scene.Hero.GetComponent<Health>()!.OnGetHit += d => blows.Add(-d);
        battle.currentEnemy!.GetComponent<Health>()!.OnGetHit += blows.Add;
        var counted = new CountingSource(GameRandom.Source);
        GameRandom.Source = counted;
        battle.StartBattle(sublevel, false);
        Assert.True(game.host.RunUntil(() => !battle.battleActive, 120f), "the fight ends");
        return (blows, !game.scene.Hero.GetComponent<Health>()!.IsDead(), counted.draws);
    }

    [Fact]
    public void A_seeded_fight_lands_the_same_blows_with_or_without_its_effects()
    {
        var shown = SeededFight(effects: true);
        var bare = SeededFight(effects: false);

        Assert.True(shown.blows.Count > 2);
        Assert.Equal(shown.blows, bare.blows);
        Assert.Equal(shown.heroWon, bare.heroWon);
        // Not one draw of the game's own was taken by a shake, a spark or a sound.
        Assert.Equal(shown.draws, bare.draws);
    }
}
