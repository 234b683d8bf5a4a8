using Brakmoor.Platform.Objects;

namespace Brakmoor.Core;

/// <summary>Builds the item database of the scene from the loaded item content.</summary>
public static class ItemsSceneBuilder
{
    /// <summary>Creates the database, and the scripted first drops when the content has any. Call inside the scene's build batch.</summary>
    public static ItemsDatabase Build(ItemContent content, IChapterProgress? chaptersManager)
    {
        var go = new GameObject("ItemsDatabase");
        var database = go.AddComponent<ItemsDatabase>();
        database.ApplyContent(content);
        database.chaptersManager = chaptersManager;
        if (content.predefinedDrops.Count > 0)
        {
            var list = go.AddComponent<ItemsPredefinedList>();
            // A copy: the list is used up as it drops, and a scene reload starts it again.
            list.dropItems = new List<Item>(content.predefinedDrops);
        }
        return database;
    }
}
