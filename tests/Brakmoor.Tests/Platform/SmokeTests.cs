/*
 * Steps a headless host three frames and expects exactly three updates, so the frame in which a
 * component starts already counts as its first update.
 */
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;

namespace Brakmoor.Tests.Platform;

public class SmokeTests
{
    private sealed class Counter : Component
    {
        public int updates;
        protected override void Update() => updates++;
    }

    [Fact]
    public void A_component_updates_once_a_frame_after_it_starts()
    {
        using var host = new HeadlessHost();
        var c = new GameObject("a").AddComponent<Counter>();
        host.Step(3);
        Assert.Equal(3, c.updates);
    }
}
