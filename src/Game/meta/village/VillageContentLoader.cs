/*
 * Turns the village's two JSON files into one VillageContent in which ids have become object
 * references. Load reads both documents, fills the building list, has Resolve link the
 * requirements, then links each event to its action buildings by searching that same list.
 * CheckSprites is a separate pass over Load's result, using the caller's own test for a sprite
 * name. Faults gather in the ContentErrors passed in, so a non-null result can still carry faults
 * and the caller must look at both.
 */
using Brakmoor.Platform.Content;

namespace Brakmoor.Meta;

/// <summary>
/// Reads the village under village/: the buildings and the events, and resolves the building ids between
/// them. Every fault names its file and field: an event's building that is not a building of the village,
/// a requirement that can never be met because the buildings need each other.
/// </summary>
public static class VillageContentLoader
{
    /// <summary>
    /// Also the key under which VillageContentRules registers this file's rules, so both must use
    /// this constant.
    /// </summary>
    public const string BuildingsFile = "village/buildings.json";
    public const string EventsFile = "village/events.json";

    public sealed class VillageBuildingsDocument
    {
        public List<BuildingData?>? buildings;
    }

    public sealed class VillageEventsDocument
    {
        public List<VillageEvent?>? events;
    }

    public static VillageContent? Load(ContentErrors errors)
    {
        var buildingsDoc = ContentLoader.Load<VillageBuildingsDocument>(BuildingsFile, errors, MetaJson.Options);
        var eventsDoc = ContentLoader.Load<VillageEventsDocument>(EventsFile, errors, MetaJson.Options);
        // Tested only after both reads, so the faults of both files are gathered in one run.
        if (buildingsDoc is null || eventsDoc is null) return null;
        var content = new VillageContent();
        foreach (var b in buildingsDoc.buildings ?? new()) if (b is not null) content.buildings.Add(b);
        Resolve(content, errors);
        var events = eventsDoc.events ?? new();
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i] is not { } e) continue;
            e.optionOneActionBuildingData = ActionBuilding(content, e.optionOneActionBuilding, $"events[{i}].optionOneActionBuilding", errors);
            e.optionTwoActionBuildingData = ActionBuilding(content, e.optionTwoActionBuilding, $"events[{i}].optionTwoActionBuilding", errors);
            content.events.Add(e);
        }
        errors.Check(content.events.Exists(static e => e.impactType == EventImpactType.Positive), EventsFile, "events",
            "holds no Positive event: a village with nothing built, no gold and no settlers would never see one");
        return content;
    }

    /// <summary>Resolves each building's requirements and refuses a ring of buildings that wait on each other.</summary>
    public static void Resolve(VillageContent content, ContentErrors errors)
    {
        // Runs over a complete building list, so a building may require one that comes later in
        // the file.
        for (int i = 0; i < content.buildings.Count; i++)
        {
            var b = content.buildings[i];
            if (b.requiredBuildings is null)
            {
                errors.Add(BuildingsFile, $"buildings[{i}].requiredBuildings", "is missing; give [] for a building that needs nothing");
                continue;
            }
            // Slots match requiredBuildings one for one; an unknown id leaves null in its slot,
            // which CanEverStand passes over.
            b.requirements = new BuildingData?[b.requiredBuildings.Length];
            for (int k = 0; k < b.requiredBuildings.Length; k++)
            {
                var found = content.Building(b.requiredBuildings[k]);
                errors.Check(found is not null, BuildingsFile, $"buildings[{i}].requiredBuildings[{k}]", $"no building has the id {b.requiredBuildings[k]}");
                b.requirements[k] = found;
            }
        }
        // One line for the first building caught in a ring: the buildings after it wait on the same ring.
        for (int i = 0; i < content.buildings.Count; i++)
        {
            // Needs the links of the whole list, hence the second loop. Each start gets a new set,
            // because a failed walk leaves its ids behind.
            if (CanEverStand(content.buildings[i], new HashSet<int>())) continue;
            errors.Add(BuildingsFile, $"buildings[{i}].requiredBuildings", $"{content.buildings[i].buildingName} can never be built: its requirements wait on each other");
            break;
        }
    }

    /// <summary>
    /// Walks the requirements depth first, with path holding the ids from the start down to here.
    /// Meeting an id already on it means a ring: if 1 needs 2 and 2 needs 1, the walk adds 1, then
    /// 2, then fails to add 1 and returns false all the way up.
    /// </summary>
    private static bool CanEverStand(BuildingData b, HashSet<int> path)
    {
        if (b.requirements is null || !path.Add(b.Id)) return false;
        foreach (var r in b.requirements)
            if (r is not null && !CanEverStand(r, path)) return false;
        // Lets two branches share a requirement: if 4 needs 2 and 3, and both need 1, the second
        // visit to 1 is no ring.
        path.Remove(b.Id);
        return true;
    }

    private static BuildingData? ActionBuilding(VillageContent content, int id, string field, ContentErrors errors)
    {
        // 0 means the option names no building, so it is no fault; building ids start at 1.
        if (id == 0) return null;
        var found = content.Building(id);
        errors.Check(found is not null, EventsFile, field, $"no building has the id {id}");
        return found;
    }

    /// <summary>Every picture and icon named must be painted.</summary>
    public static void CheckSprites(VillageContent? content, Func<string, bool> exists, ContentErrors errors)
    {
        if (content is null) return;
        for (int i = 0; i < content.buildings.Count; i++)
        {
            var b = content.buildings[i];
            errors.Check(exists(b.buildingIcon), BuildingsFile, $"buildings[{i}].buildingIcon", $"no sprite named '{b.buildingIcon}'");
            errors.Check(exists(b.picture), BuildingsFile, $"buildings[{i}].picture", $"no sprite named '{b.picture}'");
        }
        for (int i = 0; i < content.events.Count; i++)
        {
            var e = content.events[i];
            errors.Check(exists(e.optionOneIcon), EventsFile, $"events[{i}].optionOneIcon", $"no sprite named '{e.optionOneIcon}'");
            errors.Check(exists(e.optionTwoIcon), EventsFile, $"events[{i}].optionTwoIcon", $"no sprite named '{e.optionTwoIcon}'");
        }
    }
}
