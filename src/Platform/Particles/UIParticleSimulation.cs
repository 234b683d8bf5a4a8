using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Services;

namespace Brakmoor.Platform.Particles;

/// <summary>Moves every enabled UI particle emitter once a frame.</summary>
public sealed class UIParticleSimulation : FrameSystem<UIParticleSimulation, UIParticleEmitter>
{
    protected override FramePhase Phase => FramePhase.Update;

    protected override void TickItem(UIParticleEmitter item) => item.Tick();
}
