using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Services;

namespace Brakmoor.Platform.Particles;

/// <summary>Moves every enabled particle system once a frame.</summary>
public sealed class ParticleSimulation : FrameSystem<ParticleSimulation, ParticleSystem>
{
    protected override FramePhase Phase => FramePhase.Update;

    protected override void TickItem(ParticleSystem item) => item.Tick();
}
