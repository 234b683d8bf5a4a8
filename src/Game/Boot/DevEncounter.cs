using Brakmoor.Core;
using Brakmoor.Platform;
using Brakmoor.Run;

namespace Brakmoor.Boot;

/// <summary>A developer's way to an encounter: every map's start node meets one of that type on its first day.</summary>
public static class DevEncounter
{
    public static bool TryParse(string name, out SublevelEventType type) =>
        Enum.TryParse(name, ignoreCase: true, out type) && type is SublevelEventType.AbilityOrHeal or SublevelEventType.Crossroad
            or SublevelEventType.HelpOrKill or SublevelEventType.Trader or SublevelEventType.RunOrFight
            or SublevelEventType.GetRobbed or SublevelEventType.Interior;

    /// <summary>Before the scene is built; a building runs the last of its inner events.</summary>
    public static void OnFirstDay(GameContent content, SublevelEventType type)
    {
        SublevelEvent? ev = null;
        foreach (var candidate in content.Levels.events)
            if (candidate.eventType == type)
            {
                ev = candidate;
                break;
            }
        if (ev is null)
        {
            Log.Warning($"[Dev] The content has no {type} event.");
            return;
        }
        var reference = new EventReference { eventId = ev.id, eventAsset = ev, interiorEventIndex = Math.Max(0, ev.interiorEvents.Length - 1) };
        foreach (var graph in content.Levels.graphs)
        {
            var settings = graph.GetNode(graph.startNodeIndex)?.sublevelSettings;
            settings?.spawnEvents.Insert(0, new SpawnEventGroup { possibleEvents = { reference } });
        }
        // A building's look is then one more of each chapter's art.
        ChapterScenery.Assign(content.Levels);
        Log.Info($"[Dev] Every level opens with the {type} event '{ev.id}'.");
    }
}
