using System.Numerics;
using Brakmoor.Boot;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Run;

namespace Brakmoor.Tests.Game;

/// <summary>
/// Whenever the road stops for a meeting, no scenery stands between the camera and the hero or the one he meets:
/// nothing nearer the camera than the meeting shows on screen over the stretch from the hero to the encounter, and
/// no building stands before the hero there.
/// </summary>
public sealed class EncounterClearingInGameTests
{
    /// <summary>Screen pixels (of the 1080-wide headless screen) beside the hero's and the encounter's feet that their bodies take.</summary>
    private const float Margin = 60f;

    [Fact]
    public void At_every_stop_of_the_first_levels_the_hero_and_the_encounter_stand_in_the_open()
    {
        using var game = new BootedGame(seed: 11);
        game.host.FrameSeconds = 0.1f;
        var spawner = game.scene.LevelRun!.Spawner;
        var world = game.scene.World;
        var camera = world.Camera;
        using var watch = new LevelStallWatch();
        var bot = new AutoPlayer(seed: 11);
        int stops = 0;
        bool stopped = false;
        var blocked = new List<string>();

        bool played = AutoplayRun.Play(game.host, bot, watch, () =>
        {
            var meeting = spawner.interactionObject;
            // Stopped with the meeting before the hero (not a meeting just placed far up the road).
            bool now = watch.InLevel && meeting != null && meeting.GameObject.ActiveInHierarchy && spawner.cylinderRotator!.CurrentSpeed == 0f
                && Vector3.Distance(meeting.Transform.Position, game.scene.Hero.Transform.Position) <= spawner.stopDistance + 0.5f;
            if (now && !stopped)
            {
                stops++;
                Check(camera, game.scene.Hero.Transform.Position, meeting!.Transform.Position, world, blocked, stops);
            }
            stopped = now;
            return watch.LevelsFinished >= 3;
        });

        Assert.True(played, watch.Stall ?? bot.LastDecision);
        Assert.True(stops >= 8, $"{stops} stops");
        Assert.True(blocked.Count == 0, string.Join("\n", blocked));
    }

    private static void Check(Camera camera, Vector3 hero, Vector3 meeting, WorldParts world, List<string> blocked, int stop)
    {
        float depth = camera.ViewDepth(meeting);
        float heroX = camera.WorldToScreenPoint(hero).X, meetingX = camera.WorldToScreenPoint(meeting).X;
        float left = MathF.Min(heroX, meetingX) - Margin, right = MathF.Max(heroX, meetingX) + Margin;
        // The stop's own buildings frame it from beyond; none, of this stop or an earlier one, stands nearer the camera than
        // the hero, where it is drawn over him and the one he meets.
        float heroDepth = camera.ViewDepth(hero);
        var pieces = world.Scenery!.activeObjects.Concat(world.Scenery.activeRareObjects).Select(r => (r.spawnedObject, before: depth))
            .Concat(world.Locations!.spawnedObjects.Select(p => ((GameObject?)p, before: heroDepth)));
        foreach (var (piece, before) in pieces)
        {
            if (piece is null || !piece.ActiveInHierarchy) continue;
            var at = piece.Transform.Position;
            // Round the far side of the drum, under the ground: out of sight.
            if (at.Y < -3f) continue;
            float d = camera.ViewDepth(at);
            if (d <= 0.5f || d >= before) continue;
            // The piece's picture, its width across the screen, against the stretch from the hero to the meeting.
            var sprite = piece.GetComponentInChildren<SpriteRenderer>()?.Sprite;
            float half = (sprite?.WorldSize.X ?? 0f) * MathF.Abs(piece.Transform.LossyScale.X) / 2f;
            float a = camera.WorldToScreenPoint(at - new Vector3(half, 0f, 0f)).X, b = camera.WorldToScreenPoint(at + new Vector3(half, 0f, 0f)).X;
            if (MathF.Max(a, b) > left && MathF.Min(a, b) < right)
                blocked.Add($"stop {stop}: {piece.Name} at depth {d:0.0} (the meeting at {depth:0.0}), screen x {MathF.Min(a, b):0} to {MathF.Max(a, b):0} over {left:0} to {right:0}");
        }
    }
}
