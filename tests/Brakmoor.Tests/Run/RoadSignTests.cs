/*
 * Proves that a road sign first shown during play can wake and fade out without allocating managed
 * memory on the test's thread. One sign is shown and faded to pay the shared one-time costs, then
 * a second goes through the same steps between two readings of the allocation counter.
 */
using Brakmoor.Core;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Run;

namespace Brakmoor.Tests.Run;

/// <summary>The signs by the road (a chest, a crossroad): each first wakes as its event first comes up in play.</summary>
public class RoadSignTests
{
    [Fact]
    public void A_sign_first_shown_in_play_wakes_and_fades_out_making_nothing()
    {
        using var host = new HeadlessHost();
        SubEventSpawnController spawner = null!;
        host.Build(() =>
        {
            spawner = new GameObject("Spawner").AddComponent<SubEventSpawnController>();
            spawner.Enabled = false;
            EventRoadBuilder.Build(spawner, null, null, EventRoadBuilder.DefaultDrumRadius);
        });
        var road = spawner.interactionObject!;
        var signs = road.interactionObjects.Where(o => o.interactionObject!.GetComponent<SpriteFader>() != null).Select(o => o.interactionObject!).ToArray();
        Assert.True(signs.Length >= 2);
        road.GameObject.SetActive(true);
        // The first sign warms what every fade shares.
        signs[0].SetActive(true);
        host.Step();
        // One delegate serves both fades and is created before the counter is read, so the closure
        // does not count towards the measured allocation.
        int faded = 0;
        Action done = () => faded++;
        signs[0].GetComponent<SpriteFader>()!.FadeOut(done);
        host.AdvanceGameSeconds(1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        signs[1].SetActive(true);
        host.Step();
        var fader = signs[1].GetComponent<SpriteFader>()!;
        fader.FadeOut(done);
        host.AdvanceGameSeconds(1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(2, faded);
        Assert.True(fader.IsFadedOut);
        // Inactive children are included, so the two renderers are found whether or not the
        // finished fade switched anything off.
        var sprites = signs[1].GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        Assert.Equal(2, sprites.Length);
        Assert.All(sprites, s => Assert.Equal(0f, s.Color.A));
    }
}
