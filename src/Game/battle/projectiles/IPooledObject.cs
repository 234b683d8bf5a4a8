namespace Brakmoor.Battle;

/// <summary>A pooled effect told each time the pool hands it out, to start again from the beginning.</summary>
public interface IPooledObject
{
    void OnObjectSpawn();
}
