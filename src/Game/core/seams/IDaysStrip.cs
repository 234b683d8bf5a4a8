namespace Brakmoor.Core;

/// <summary>The running level's days strip, as the wallet and the enemy balance read it; the level run's strip implements it.</summary>
public interface IDaysStrip
{
    /// <summary>1 when a level starts; grows as its sub-events complete.</summary>
    int CurrentDay { get; }
}
