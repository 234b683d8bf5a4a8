using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Core;

/// <summary>The level screen's slot panel: shown a moment after each level's start, hidden when the level ends.</summary>
public sealed class InventoryPanelTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Each_level_start_shows_the_panel_after_its_delay_a_new_start_waits_again_and_a_warm_start_makes_nothing()
    {
        var controller = new GameObject("Inventory").AddComponent<InventoryUIController>();
        var panel = new GameObject("Panel");
        controller.inventoryPanel = panel;
        host.Step();
        int FramesToShow()
        {
            int frames = 0;
            for (; !panel.ActiveSelf; frames++)
            {
                Assert.True(frames < 600, "the panel shows");
                host.Step();
            }
            return frames;
        }

        var shown = new List<int>();
        long made = -1;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            LevelBus.RaiseLevelStart();
            made = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(panel.ActiveSelf);
            shown.Add(FramesToShow());
        }
        Assert.InRange(shown[0], 41, 43);
        Assert.All(shown, frames => Assert.Equal(shown[0], frames));

        // Started again halfway, the panel waits the whole delay from the later start.
        LevelBus.RaiseLevelStart();
        host.Step(20);
        LevelBus.RaiseLevelStart();
        Assert.Equal(shown[0], FramesToShow());
        // A level lost before the delay is over leaves the panel hidden.
        LevelBus.RaiseLevelStart();
        host.Step(20);
        LevelBus.RaiseLevelLost();
        host.Step(60);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0, made);
    }
}
