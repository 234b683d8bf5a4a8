namespace Brakmoor.Platform.Hosting;

/// <summary>
/// Drives the pointer in place of a player's hand (the developer autoplayer): asked at the start of
/// every frame, after the window has read its own input, so what it sets is what the frame sees.
/// </summary>
public interface IInputDriver
{
    void Drive();
}
