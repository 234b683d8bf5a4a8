namespace Brakmoor.Platform.Hosting;

/// <summary>An engine system ticked by the host once a frame in its phase.</summary>
public interface IFrameSystem
{
    void Tick(FramePhase phase);
}
