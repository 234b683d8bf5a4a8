namespace Brakmoor.Run;

/// <summary>The authored level run, its references resolved: the chapters, the challenge levels, every map and every event.</summary>
public sealed class LevelContent
{
    public Chapters chapters = new();

    /// <summary>The levels the challenge page hands to the level controller; never at the saved index.</summary>
    public List<LevelData> challengeLevels = new();

    /// <summary>The maps in file order; each belongs to one level.</summary>
    public List<NavigationGraphData> graphs = new();

    /// <summary>The events in file order.</summary>
    public List<SublevelEvent> events = new();
}
