using System.Numerics;
using Brakmoor.Boot;
using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Storage;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.UI;
using Brakmoor.Run;
using Brakmoor.Tests.Game;

namespace Brakmoor.Tests.Run;

/// <summary>
/// The booted game whose first level meets one encounter of a type on its first day; the moments the
/// level run and the encounter told the game, with their game times, are noted.
/// </summary>
internal sealed class EncounterGame : IDisposable
{
    public readonly BootedGame game;
    public readonly List<(string what, float time)> moments = new();
    public readonly LogCapture log = new();

    public EncounterGame(SublevelEventType type, Action<GameContent>? tweak = null, int seed = 7, int startLevelIndex = 0)
    {
        StoredSettings.Use(new MemoryKeyValueStore());
        StoredSettings.SetInt(SaveLoad.CURRENT_LEVEL_KEY, startLevelIndex);
        game = new BootedGame(seed: seed, tweak: c =>
        {
            DevEncounter.OnFirstDay(c, type);
            tweak?.Invoke(c);
        });
        LevelBus.LevelStart += () => Note("LevelStart");
        LevelBus.LevelLost += () => Note("LevelLost");
        LevelBus.OnLevelFinished += () => Note("OnLevelFinished");
        LevelBus.OnEventCompleted += () => Note("event completed");
        SublevelController.SublevelCompleted += () => Note("SublevelCompleted");
        Battle.OnBattleStarted += _ => Note("fight");
        Battle.OnBattleEnded += won => Note(won ? "won" : "lost");
    }

    public BootParts Scene => game.scene;
    public Brakmoor.Battle.BattleController Battle => game.Battle;
    public EncounterParts Encounters => game.scene.Encounters!;
    public SubEventSpawnController Spawner => game.scene.LevelRun!.Spawner;
    public HeadlessHost Host => game.host;

    public void Note(string what) => moments.Add((what, Time.Seconds));

    public float TimeOf(string what) => moments.First(m => m.what == what).time;

    public int Count(string what) => moments.Count(m => m.what == what);

    /// <summary>Taps PLAY and plays until the card shows (the first event has reached the hero).</summary>
    public void PlayToCard(SwipeCard card)
    {
        Host.Step();
        var button = Scene.LevelRun!.PlayButton;
        Host.Tap(((RectTransform)button.Transform).ScreenRect.Center);
        Assert.True(Host.RunUntil(() => card.Root.GameObject.ActiveInHierarchy, 60f), "the encounter's card opens");
        Host.Step(20);
    }

    /// <summary>Swipes the card as a player does; the game time of the release is noted as "swipe".</summary>
    public void Swipe(SwipeCard card, bool right)
    {
        var start = card.Card.ParentRect!.LocalToScreen(card.Swipe.RestPosition);
        float k = card.Card.Canvas!.RootCanvas.ScaleFactor;
        float d = (right ? 1f : -1f) * 200f * k;
        Host.PointerDown(start);
        Host.PointerMove(start + new Vector2(right ? 30f : -30f, 0f));
        Host.PointerMove(start + new Vector2(d, 0f));
        Note("swipe");
        Host.PointerUp(start + new Vector2(d, 0f));
    }

    /// <summary>Steps frames until the condition holds; the game seconds since the swipe then, or NaN when it never did.</summary>
    public float SecondsUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        float end = Time.Seconds + maxSeconds;
        while (!condition())
        {
            if (Time.Seconds > end) return float.NaN;
            Host.Step();
        }
        return Time.Seconds - TimeOf("swipe");
    }

    /// <summary>The first day's event of the start nodes, which the tweak may change.</summary>
    public static EventReference FirstDay(GameContent content)
    {
        var graph = content.Levels.chapters.allChapters[0]!.levels[0].navigationGraph!;
        return graph.GetNode(graph.startNodeIndex)!.sublevelSettings!.spawnEvents[0]!.possibleEvents[0]!;
    }

    /// <summary>Plays until the hero has fallen and the death panel asks, then gives up; false when it never asked.</summary>
    public bool GiveUpWhenFallen(float maxSeconds = 120f)
    {
        var death = Scene.RunEnd!.Death;
        if (!Host.RunUntil(() => death.IsOpen, maxSeconds)) return false;
        Host.Tap(((RectTransform)death.closeButton!.Transform).ScreenRect.Center);
        return true;
    }

    /// <summary>Game seconds from the swipe to the first moment of that name.</summary>
    public float SinceSwipe(string what) => moments.First(m => m.what == what && m.time >= TimeOf("swipe")).time - TimeOf("swipe");

    public void Dispose()
    {
        log.Dispose();
        game.Dispose();
    }
}
