/*
 * Checks the headless game host frame by frame: clocks, waits, injected input, engine systems,
 * teardown and allocations. A test opens a host, sets FrameSeconds where timing matters, steps
 * frames by hand and then reads the static Time, Input and GameHost state that the host drives.
 * Because that state is shared, a host has to be disposed before the next one starts, which is why
 * nearly all tests hold it in a using declaration. Small nested components and systems record what
 * reached them, so the assertions compare recorded order and counts.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Tests.Platform;

public class HeadlessHostTests
{
    /// <summary>
    /// Logs input in a fixed order within each update: pointer down, pointer up, escape, then text.
    /// The expected list in the input test depends on that order as well as on the order of frames.
    /// </summary>
    internal sealed class Watcher : Component
    {
        public readonly List<string> seen = new();
        protected override void Update()
        {
            if (Input.PointerDown) seen.Add($"down {Input.PointerPosition}");
            if (Input.PointerUp) seen.Add($"up {Input.PointerPosition}");
            if (Input.GetKeyDown(Key.Escape)) seen.Add("escape");
            // Drains all the characters waiting this frame into one entry, so "Ann" is logged once
            // and not as three letters.
            var typed = "";
            while (Input.TryReadChar(out var c)) typed += c;
            if (typed.Length > 0) seen.Add($"typed {typed}");
        }
    }

    [Fact]
    public void Game_time_follows_the_time_scale_while_real_time_and_frames_go_on()
    {
        using var host = new HeadlessHost();
        host.FrameSeconds = 0.25f;
        host.Step(4);
        Assert.Equal(1f, Time.Seconds);
        Time.TimeScale = 0.5f;
        // Four frames of 0.25 s at half scale add 4 × 0.125 = 0.5 s of game time, taking the clock
        // from 1 to 1.5.
        host.Step(4);
        Assert.Equal(1.5f, Time.Seconds);
        Assert.Equal(0.125f, Time.DeltaTime);
        Time.TimeScale = 0f;
        // At scale zero game time stands still, so only the real clock can reach the target. One
        // real second is four more frames, giving 3 s and 12 frames in all.
        host.AdvanceRealSeconds(1f);
        Assert.Equal(1.5f, Time.Seconds);
        Assert.Equal(3f, Time.RealSeconds);
        Assert.Equal(0.25f, Time.RealDeltaTime);
        Assert.Equal(12, Time.FrameCount);
    }

    private sealed class Waiter : Component
    {
        public bool done;
        public System.Collections.IEnumerator WaitASecond()
        {
            yield return new WaitForSeconds(1f);
            done = true;
        }
    }

    [Fact]
    public void After_days_of_play_short_frames_still_move_the_clocks_and_waits_end()
    {
        using var host = new HeadlessHost();
        // The cap on a game step must be lifted first, or the week-long frame below would be cut
        // down to it and the game clock would stay small.
        Time.MaximumDeltaTime = 1e6f;
        host.FrameSeconds = 600_000f; // about a week left running
        host.Step();
        var waiter = new GameObject("waiter").AddComponent<Waiter>();
        waiter.StartRoutine(waiter.WaitASecond());
        host.FrameSeconds = 1f / 60f;

        // 120 frames of 1/60 s make two seconds, enough for the one-second wait. Near 600,000
        // neighbouring floats are 0.0625 apart, so adding 1/60 to a float total would round away
        // each time and neither clock would move.
        host.Step(120);

        Assert.Equal(600_002f, Time.Seconds, 0.1f);
        Assert.Equal(600_002f, Time.RealSeconds, 0.1f);
        Assert.True(waiter.done);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(10_000)]
    public void A_number_that_names_no_key_reads_as_never_pressed(int number)
    {
        using var host = new HeadlessHost();
        var key = (Key)number;
        // Setting the key must not throw either, though -1 and 10,000 lie outside the named keys.
        Input.SetKey(key, true);
        Assert.False(Input.GetKey(key) || Input.GetKeyDown(key) || Input.GetKeyUp(key));
    }

    [Theory]
    [InlineData("game", 0f)]
    [InlineData("real", 0f)]
    [InlineData("until", float.NaN)]
    public void Advancing_with_frames_that_take_no_time_fails_instead_of_hanging(string how, float frameSeconds)
    {
        using var host = new HeadlessHost { FrameSeconds = frameSeconds };
        // The "until" case falls to the default arm, with a condition that is never true. Its NaN
        // frame length also shows that a plain comparison with zero is not enough, since NaN
        // compares false.
        Action advance = how switch
        {
            "game" => () => host.AdvanceGameSeconds(1f),
            "real" => () => host.AdvanceRealSeconds(1f),
            _ => () => host.RunUntil(() => false),
        };
        Assert.Throws<InvalidOperationException>(advance);
    }

    [Fact]
    public void A_stalled_frame_counts_as_a_bounded_game_step()
    {
        using var host = new HeadlessHost();
        host.FrameSeconds = 5f;
        host.Step();
        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime);
        Assert.Equal(5f, Time.RealDeltaTime);
    }

    [Fact]
    public void Injected_pointer_and_keys_reach_updates_for_one_frame_each()
    {
        using var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<Watcher>();
        host.Step();
        host.Tap(new Vector2(100, 200));
        host.PressKey(Key.Escape);
        host.TypeText("Ann");
        // With the watcher disabled, the next text passes through a frame unread. No entry for
        // "lost" appears after it is enabled again, so unread characters do not carry over to a
        // later frame.
        w.Enabled = false;
        host.TypeText("lost"); // nobody reads it this frame
        w.Enabled = true;
        host.Step();
        Assert.Equal(["down <100, 200>", "up <100, 200>", "escape", "typed Ann"], w.seen);
    }

    private sealed class Ticked : IFrameSystem
    {
        public readonly List<FramePhase> phases = new();
        public void Tick(FramePhase phase)
        {
            // Recorded before the throw, so a phase that fails still shows up in the list.
            phases.Add(phase);
            if (phase == FramePhase.Update) throw new InvalidOperationException("system broke");
        }
    }

    [Fact]
    public void Engine_systems_tick_in_their_phases_and_a_failing_one_does_not_stop_the_frame()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("Exception in engine system Ticked");
        using var log = new LogCapture();
        var system = new Ticked();
        // One instance is added for two phases. Its Update tick throws, so seeing Render after it,
        // and Update again in the second frame, proves that the failure neither ends the frame nor
        // removes the system.
        host.AddSystem(system, FramePhase.Update);
        host.AddSystem(system, FramePhase.Render);
        host.Step(2);
        Assert.Equal([FramePhase.Update, FramePhase.Render, FramePhase.Update, FramePhase.Render], system.phases);
        Assert.True(log.Contains("system broke", LogLevel.Error));
    }

    [Fact]
    public void Disposing_the_host_tears_the_scene_down()
    {
        // No using here, because disposal is the step under test and the assertions have to run
        // after it.
        var host = new HeadlessHost();
        var go = new GameObject("left over");
        host.Dispose();
        Assert.False(EngineObject.Exists(go));
        Assert.Null(GameHost.Current);
    }

    internal sealed class Counted : Component
    {
        public int ticks;
    }

    // A system of its own kind, so that nothing another test ran has warmed it.
    internal sealed class CountedSystem : FrameSystem<CountedSystem, Counted>
    {
        protected override FramePhase Phase => FramePhase.Update;
        protected override void TickItem(Counted item) => item.ticks++;
    }

    // A system has room from its start for the components of its kind a scene enables: up to that many, one
    // enabled in play is registered without growing, and each ticks.
    [Fact]
    public void A_system_registers_its_components_up_to_its_room_without_allocating()
    {
        using var host = new HeadlessHost();
        var items = Enumerable.Range(0, FrameSystem<CountedSystem, Counted>.Room).Select(i => new GameObject($"r{i}").AddComponent<Counted>()).ToArray();
        // The first registration happens before the reading, so that one-time set-up is not
        // counted. The measured loop therefore starts at index 1.
        CountedSystem.Register(items[0]);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < items.Length; i++) CountedSystem.Register(items[i]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        host.Step();
        Assert.All(items, t => Assert.Equal(1, t.ticks));
    }

    [Fact]
    public void A_system_s_first_closing_up_after_removals_allocates_nothing_and_ticks_the_rest()
    {
        using var host = new HeadlessHost();
        var items = Enumerable.Range(0, 6).Select(i => new GameObject($"t{i}").AddComponent<Counted>()).ToArray();
        foreach (var item in items) CountedSystem.Register(item);
        host.Step();
        CountedSystem.Unregister(items[1]);
        CountedSystem.Unregister(items[4]);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ticked directly instead of through the host, so the reading covers this system alone and
        // not the rest of a frame.
        CountedSystem.Current!.Tick(FramePhase.Update);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(4, CountedSystem.Current.Count);
        // The items at 1 and 4 keep the single tick from before their removal, while the other
        // four gain a second.
        Assert.Equal([2, 1, 2, 2, 1, 2], items.Select(t => t.ticks));
        // One added later ticks beside them.
        var late = new GameObject("late").AddComponent<Counted>();
        CountedSystem.Register(late);
        host.Step();
        Assert.Equal([3, 1, 3, 3, 1, 3], items.Select(t => t.ticks));
        Assert.Equal(1, late.ticks);
    }
}
