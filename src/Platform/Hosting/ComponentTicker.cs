using Brakmoor.Platform.Objects;

namespace Brakmoor.Platform.Hosting;

/// <summary>Steps every enabled component of one kind (animators, skeletons, particles) after the updates and routines.</summary>
public sealed class ComponentTicker<T> : FrameSystem<ComponentTicker<T>, T> where T : Component, IFrameTicked
{
    protected override FramePhase Phase => FramePhase.Update;

    protected override void TickItem(T item) => item.FrameTick();
}
