using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Services;
using Brakmoor.Platform.Storage;
using Brakmoor.Run;

namespace Brakmoor.Tests.Game;

/// <summary>
/// The whole game closed at each kind of screen the autoplayer reaches and started again on the same store:
/// it goes on to the next level's end, with nothing lost that was won.
/// </summary>
public sealed class QuitAndRestartInGameTests
{
    /// <summary>What the player has won so far, as the save must keep it.</summary>
    private sealed record Won(int Gold, int LevelIndex, string Worn, int Chests)
    {
        public static Won Of(BootedGame game)
        {
            var equipment = game.scene.Loot!.Equipment;
            var worn = new List<string>();
            for (var slot = EquipmentSlot.Weapon; slot < EquipmentSlot.None; slot++)
                if (equipment.GetEquippedItem(slot) is { } item) worn.Add($"{slot}:{item.ItemData?.UniqueID}:{item.IterationNumber}");
            var chests = game.scene.Chests!.Manager;
            return new Won(game.scene.Economy!.Wallet.gold, game.scene.Chapters!.SavedLevelIndex, string.Join(",", worn), chests.maxChestCount - chests.FreeSlotCount());
        }
    }

    private static bool EncounterCardShows(BootedGame game) =>
        EngineObject.FindObjectsOfType<SwipeDecisionUI>().Any(s => s.IsActiveAndEnabled && s.IsArmed
            && s.GameObject != game.scene.Loot!.Panel.GameObject && s.GameObject != game.scene.Loot.TraderPanel.GameObject
            && s.swipeTarget is { } t && t.GameObject.ActiveInHierarchy);

    public static TheoryData<string> Screens => ["fight", "item card", "chest reveal", "level complete", "death panel", "encounter card", "ability offer"];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Closed_at_a_screen_and_started_again_the_game_goes_on_to_the_next_level_s_end_with_nothing_won_lost(string screen)
    {
        var store = new MemoryKeyValueStore();
        // The offer opens from the fourth level on.
        if (screen == "ability offer") store.SetInt(SaveLoad.CURRENT_LEVEL_KEY, 3);
        Action<GameContent>? dressing = screen == "encounter card" ? c => DevEncounter.OnFirstDay(c, SublevelEventType.HelpOrKill) : null;
        // A hero of one health point falls at the first blow.
        Action<GameContent>? firstRun = screen == "death panel" ? c => c.Player.baseStats.health = 1f : dressing;

        Won won;
        // The level-complete panel's reward: the gold the frame before it opened, and what it says it pays.
        int goldBeforePanel = 0, promised = 0;
        using (var game = new BootedGame(seed: 7, store: store, tweak: firstRun))
        {
            game.host.FrameSeconds = 0.05f;
            Func<bool> reached = screen switch
            {
                "fight" => () => game.Battle.battleActive,
                "item card" => () => game.scene.Loot!.Panel.IsWaitingForDecision && !game.scene.Chests!.Manager.IsReceivingFromChest,
                "chest reveal" => () => game.scene.Chests!.Reveal.IsOpen,
                "level complete" => () =>
                {
                    var complete = game.scene.RunEnd!.Complete;
                    if (!complete.panel!.ActiveInHierarchy) goldBeforePanel = game.scene.Economy!.Wallet.gold;
                    else promised = complete.cachedGoldValue;
                    return complete.panel.ActiveInHierarchy;
                },
                "death panel" => () => game.scene.RunEnd!.Death.panel!.ActiveInHierarchy,
                "encounter card" => () => EncounterCardShows(game),
                "ability offer" => () => game.scene.Abilities!.Panel.IsShowing(),
                _ => throw new ArgumentException(screen),
            };
            using var watch = new LevelStallWatch(levelBound: 900f);
            Assert.True(AutoplayRun.Play(game.host, new AutoPlayer(7), watch, reached), $"the bot reaches the {screen}");
            game.host.Step(2);
            Assert.True(reached(), $"the {screen} still shows");
            won = Won.Of(game);
            // The window closes.
            Application.ReportQuitting();
        }

        using var again = new BootedGame(seed: 8, store: store, tweak: dressing);
        again.host.FrameSeconds = 0.05f;
        again.host.Step(3);
        var kept = Won.Of(again);
        Assert.True(kept.Gold >= won.Gold, $"gold {kept.Gold} of {won.Gold}");
        Assert.True(kept.LevelIndex >= won.LevelIndex, $"level {kept.LevelIndex} of {won.LevelIndex}");
        Assert.Equal(won.Worn, kept.Worn);
        Assert.True(kept.Chests >= won.Chests, $"chests {kept.Chests} of {won.Chests}");
        // A won level's reward is kept though Collect was never pressed.
        if (screen == "level complete") Assert.True(promised > 0 && kept.Gold >= goldBeforePanel + promised, $"gold {kept.Gold}, {goldBeforePanel} + {promised} won");

        using var next = new LevelStallWatch(levelBound: 900f);
        bool revealed = false;
        Assert.True(AutoplayRun.Play(again.host, new AutoPlayer(8), next, () =>
        {
            revealed |= again.scene.Chests!.Reveal.IsOpen;
            return next.LevelsFinished >= 1;
        }), $"after a quit at the {screen} the next level ends");
        // The chest's items left untaken are offered again.
        if (screen == "chest reveal") Assert.True(revealed);
    }
}
