namespace Brakmoor.Run;

/// <summary>The location scenery spawner as the node run dresses it: the templates of the next location batches.</summary>
public interface ILocationSpawner
{
    void SetLocationPrefabs(string[] locationPrefabs);
}
