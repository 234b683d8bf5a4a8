namespace Brakmoor.Tests.Game;

/// <summary>Warm frames of the booted game allocate nothing, so play never wakes the collector.</summary>
public class FrameAllocationInGameTests
{
    [Fact]
    public void A_warm_frame_of_the_boot_scene_allocates_nothing()
    {
        using var game = new BootedGame(devMode: true, throughLoading: true);
        // Through the loading screen and its first tutorial hint into the steady menu.
        game.host.Step(900);
        long start = GC.GetAllocatedBytesForCurrentThread();
        game.host.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
    }
}
