namespace Brakmoor.Platform.Hosting;

/// <summary>A component stepped once a frame by its feature's <see cref="ComponentTicker{T}"/>.</summary>
public interface IFrameTicked
{
    void FrameTick();
}
