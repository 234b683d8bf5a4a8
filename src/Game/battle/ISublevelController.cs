namespace Brakmoor.Battle;

/// <summary>The controller of the sub-event being fought; a failed fight event loses the level.</summary>
public interface ISublevelController
{
    void CompleteSublevelEvent(bool success);
}
