namespace Brakmoor.Run;

/// <summary>
/// Runs the events of one type (a chest, an encounter panel, a building) when they reach the hero, and
/// reports each through <see cref="SublevelController.CompleteSublevelEvent"/> with the controller it was given.
/// </summary>
public interface ISublevelEventHandler
{
    void StartEvent(SublevelController controller, SublevelEvent sublevelEvent);
}
