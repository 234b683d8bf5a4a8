/*
 * Checks that short delays keep their length when the game clock already stands at many days.
 * PassTime moves the clock ahead, then a routine, a real-time routine, an Invoke, a tween or a
 * delayed Destroy is started and the host is stepped frame by frame. Timed notes when each of its
 * delays ended.
 */
using System.Collections;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;
using Brakmoor.Platform.Tweening;

namespace Brakmoor.Tests.Platform;

/// <summary>Waits, delayed calls and tweens last what they say however long the game has been running.</summary>
public class LongPlayTimingTests
{
    private sealed class Timed : Component
    {
        /// <summary>
        /// -1 means not ended yet; less the start time it falls below the accepted range, so a
        /// delay that never ends fails.
        /// </summary>
        public double started, routineEnded = -1, realEnded = -1, invoked = -1, tweenEnded = -1;

        public IEnumerator Wait(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            routineEnded = Time.SecondsAsDouble;
        }

        public IEnumerator WaitReal(float seconds)
        {
            yield return new WaitForSecondsRealtime(seconds);
            realEnded = Time.RealSecondsAsDouble;
        }

        public void Ping() => invoked = Time.SecondsAsDouble;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(100)]
    public void A_quarter_second_lasts_a_quarter_second_after_days_of_play(int days)
    {
        const float Quarter = 0.25f;
        const double Frame = 1d / 60d;
        using var host = new HeadlessHost();
        host.PassTime(TimeSpan.FromDays(days));
        var t = new GameObject("timed").AddComponent<Timed>();
        host.Step();

        t.started = Time.SecondsAsDouble;
        double realStart = Time.RealSecondsAsDouble;
        t.StartRoutine(t.Wait(Quarter));
        t.StartRoutine(t.WaitReal(Quarter));
        t.Invoke(t.Ping, Quarter);
        Tweens.Float(0f, 1f, Quarter, _ => { }).SetEase(Ease.Linear).OnComplete(() => t.tweenEnded = Time.SecondsAsDouble);
        // Half a second of frames, twice what is needed, so a late end is still recorded and then
        // fails on its range.
        host.Step(30);

        // Each ends in the first frame at or past its quarter second, never a frame early or late.
        Assert.InRange(t.routineEnded - t.started, Quarter - 1e-4, Quarter + Frame);
        Assert.InRange(t.realEnded - realStart, Quarter - 1e-4, Quarter + Frame);
        Assert.InRange(t.invoked - t.started, Quarter - 1e-4, Quarter + Frame);
        Assert.InRange(t.tweenEnded - t.started, Quarter - 1e-4, Quarter + Frame);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(100)]
    public void A_delayed_destroy_waits_its_time_after_days_of_play(int days)
    {
        using var host = new HeadlessHost();
        host.PassTime(TimeSpan.FromDays(days));
        var doomed = new GameObject("doomed");
        host.Step();

        EngineObject.Destroy(doomed, 0.25f);
        host.Step(12); // 0.2 s
        // The local keeps its reference throughout, so comparing it with null asks whether the
        // engine has destroyed the object.
        Assert.True(doomed != null);
        // Sixteen frames in all, about 0.267 s, just past the delay.
        host.Step(4);
        Assert.True(doomed == null);
    }
}
