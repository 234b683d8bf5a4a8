using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Services;

namespace Brakmoor.Platform.Animation;

/// <summary>Steps every enabled animator once a frame, after the updates and routines.</summary>
public sealed class AnimatorSystem : FrameSystem<AnimatorSystem, Animator>
{
    protected override FramePhase Phase => FramePhase.Update;

    protected override void TickItem(Animator item) => item.Tick();
}
