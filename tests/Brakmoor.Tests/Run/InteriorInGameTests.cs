/*
 * Plays whole encounters with a building in the booted game and checks the order, the times and
 * the number of reports they give. House sets which event waits inside; a test then plays up to
 * the building's card and swipes it, left to pass by and right to enter. The results are read from
 * the spawner's count of finished encounters, from the named events the game harness counts, and
 * from which of road and room is shown. Several tests let the game run on after the result, so
 * that a late second report would be caught.
 */
using Brakmoor.Core;
using Brakmoor.Run;

namespace Brakmoor.Tests.Run;

/// <summary>A building on the first level's first day, entered or passed by in the booted game.</summary>
public sealed class InteriorInGameTests
{
    /// <summary>
    /// Slack in seconds for the timing checks: an expected 0.5 s passes from 0.45 to 0.55.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>The abandoned house; inside it the event of that index (0 a fight, 2 a campfire).</summary>
    private static EncounterGame House(int inner, Action<Brakmoor.Boot.GameContent>? tweak = null) =>
        new(SublevelEventType.Interior, c =>
        {
            // The inner event is set first and the test's own tweak runs after it, so a tweak
            // could still override the index.
            EncounterGame.FirstDay(c).interiorEventIndex = inner;
            tweak?.Invoke(c);
        });

    [Fact]
    public void Passing_a_building_by_finishes_it_on_the_spawner_once_without_a_won_day_or_a_fade()
    {
        using var g = House(2);
        var interior = g.Encounters.Interior;
        g.PlayToCard(interior.card!);
        Assert.True(interior.exteriorVisualsParent!.GetChild(0).GameObject.ActiveSelf, "the house of look 0 stands by the road");

        g.Swipe(interior.card!, right: false);
        g.Host.AdvanceGameSeconds(1f);
        Assert.Equal(1, g.Spawner.destroyedEnemiesCount);
        // Three more seconds after the count has reached 1: a second finish coming late would make
        // it 2.
        g.Host.AdvanceGameSeconds(3f);
        Assert.Equal(0, g.Count("SublevelCompleted"));
        Assert.Equal(0, g.Count("event completed"));
        Assert.Equal(1, g.Spawner.destroyedEnemiesCount);
        Assert.True(g.Scene.World.Ground.GameObject.ActiveSelf);
        Assert.All(interior.interiors, room => Assert.False(room.ActiveSelf));
        Assert.False(interior.card!.Root.GameObject.ActiveSelf);
    }

    [Fact]
    public void Entering_shows_the_room_runs_the_campfire_inside_and_the_hero_goes_back_out_to_the_road()
    {
        using var g = House(2);
        var interior = g.Encounters.Interior;
        var campfire = g.Encounters.AbilityOrHeal;
        var world = g.Scene.World.Ground.GameObject;
        g.PlayToCard(interior.card!);

        g.Swipe(interior.card!, right: true);
        // The room and the road change places together, half a second after the swipe; the wait
        // ends when both have switched.
        Assert.InRange(g.SecondsUntil(() => interior.interiors[0].ActiveSelf && !world.ActiveSelf), 0.5f - Frame, 0.5f + Frame);
        Assert.InRange(g.SecondsUntil(() => campfire.card!.Root.GameObject.ActiveSelf), 3f - Frame, 3f + Frame);
        Assert.True(interior.isInsideInterior);
        Assert.Equal(0, g.Spawner.destroyedEnemiesCount);

        g.Note("heal");
        g.Swipe(campfire.card!, right: false);
        // Long enough for the campfire's report to come, yet shorter than the 1.5 s after which
        // the road returns, so the wait below cannot find the road already shown.
        g.Host.AdvanceGameSeconds(0.6f);
        Assert.Equal(1, g.Count("event completed"));
        float report = g.TimeOf("event completed");
        g.SecondsUntil(() => world.ActiveSelf);
        Assert.InRange(Brakmoor.Platform.Timing.Time.Seconds - report, 1.5f - Frame, 1.5f + Frame);
        Assert.False(interior.interiors[0].ActiveSelf);
        // The spawner is told after the road is back: the road shows 1.5 s after the report and
        // the building counts at 2 s.
        g.SecondsUntil(() => g.Spawner.destroyedEnemiesCount == 1);
        Assert.InRange(Brakmoor.Platform.Timing.Time.Seconds - report, 2f - Frame, 2f + Frame);
        g.Host.AdvanceGameSeconds(3f);
        // The building counts once for the node, and its day is won once.
        Assert.Equal(1, g.Spawner.destroyedEnemiesCount);
        Assert.Equal(1, g.Count("event completed"));
        Assert.False(interior.isInsideInterior);
        // The hero is back outside when the interaction object hangs from the road's ground again.
        Assert.Same(g.Scene.World.Ground, g.Spawner.interactionObject!.Transform.Parent);
    }

    [Fact]
    public void A_fight_lost_inside_loses_the_level_and_the_hero_is_out_of_the_room_without_a_second_report()
    {
        // A twentieth of the hero's health makes sure the inner fight is lost.
        using var g = House(0, c => c.Player.baseStats.health *= 0.05f);
        var interior = g.Encounters.Interior;
        g.PlayToCard(interior.card!);
        g.Swipe(interior.card!, right: true);

        Assert.True(g.GiveUpWhenFallen(), "the hero falls inside and the death panel asks");
        Assert.Equal(1, g.Count("OnLevelFinished"));
        Assert.Equal(1, g.Count("fight"));
        Assert.Equal(1, g.Count("LevelLost"));
        // Giving up must also undo the visit: out of the room, road shown, every room hidden, and
        // the building not counted as finished.
        Assert.False(interior.isInsideInterior);
        Assert.True(g.Scene.World.Ground.GameObject.ActiveSelf);
        Assert.All(interior.interiors, room => Assert.False(room.ActiveSelf));
        Assert.False(g.Spawner.IsSpawningActive);
        Assert.Equal(0, g.Spawner.destroyedEnemiesCount);
        // Time for a leaving sequence to run its course; had one been left going after the loss,
        // its report would show up here.
        g.Host.AdvanceGameSeconds(5f);
        Assert.Equal(0, g.Count("event completed"));
        Assert.Equal(0, g.Count("SublevelCompleted"));
    }

    [Fact]
    public void An_inner_event_out_of_range_still_finishes_the_building_when_it_is_reached()
    {
        using var g = House(99);
        g.Host.Step();
        // Presses play directly and waits for the spawner's count, because with index 99 the
        // building is passed without its card being swiped.
        g.Host.Tap(((Brakmoor.Platform.UI.RectTransform)g.Scene.LevelRun!.PlayButton.Transform).ScreenRect.Center);
        Assert.True(g.Host.RunUntil(() => g.Spawner.destroyedEnemiesCount == 1, 60f), "the building is passed by");
        Assert.False(g.Encounters.Interior.card!.Root.GameObject.ActiveSelf);
        Assert.Contains(g.log.Lines, l => l.Message.Contains("Interior event index 99 is out of range"));
    }

    [Fact]
    public void With_nothing_to_run_the_inner_event_the_hero_leaves_through_the_leaving_sequence()
    {
        using var g = House(2);
        // Taking the handler away before the building is entered leaves the inner campfire with
        // nothing to run it.
        g.Scene.LevelRun!.Sublevel.RegisterHandler(SublevelEventType.AbilityOrHeal, null);
        var interior = g.Encounters.Interior;
        g.PlayToCard(interior.card!);
        g.Swipe(interior.card!, right: true);
        g.Host.AdvanceGameSeconds(6f);
        Assert.False(interior.isInsideInterior);
        Assert.True(g.Scene.World.Ground.GameObject.ActiveSelf);
        // The building still counts once for the spawner, but no event is reported as completed,
        // since none was played inside.
        Assert.Equal(1, g.Spawner.destroyedEnemiesCount);
        Assert.Equal(0, g.Count("event completed"));
    }
}
