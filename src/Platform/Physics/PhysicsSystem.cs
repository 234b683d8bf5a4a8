using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Platform.Physics;

/// <summary>Runs fixed physics steps on game time before the updates; frozen while the game is paused.</summary>
public sealed class PhysicsSystem : FrameSystem<PhysicsSystem, Rigidbody2D>
{
    private float accumulator;
    private int stepsThisFrame;

    protected override FramePhase Phase => FramePhase.EarlyUpdate;

    protected override void BeginTick()
    {
        float step = Physics2D.FixedDeltaTime;
        if (step <= 0f) { stepsThisFrame = 0; return; }
        accumulator += Time.DeltaTime;
        stepsThisFrame = (int)(accumulator / step);
        if (stepsThisFrame > Physics2D.MaxStepsPerFrame) stepsThisFrame = Physics2D.MaxStepsPerFrame;
        accumulator -= stepsThisFrame * step;
        if (accumulator > step) accumulator = step; // drop what the cap left over
    }

    protected override void TickItem(Rigidbody2D item)
    {
        for (int i = 0; i < stepsThisFrame; i++) item.Simulate(Physics2D.FixedDeltaTime);
    }
}
