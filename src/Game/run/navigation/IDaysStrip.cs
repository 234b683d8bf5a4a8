namespace Brakmoor.Run;

/// <summary>The running level's days strip, as the enemy balance reads it.</summary>
public interface IDaysStrip
{
    /// <summary>1 when a level starts; grows as its sub-events complete.</summary>
    int CurrentDay { get; }
}
