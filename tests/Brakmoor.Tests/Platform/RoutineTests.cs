/*
 * Checks routines and delayed calls on components, from start to end, frame by frame. Each test
 * makes a headless host, puts a component on a new object, starts iterator bodies that write to a
 * list, and then moves the host on by frames or seconds. The list's content and order, together
 * with the handle's IsDone, show when a body ran. A start runs the body at once to its first wait,
 * so expected counts include one entry from before the first step. Several tests also measure
 * allocated bytes or keep handles past their routine's end, because ended runs are reused.
 */
using System.Collections;
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Tests.Platform;

public class RoutineTests
{
    /// <summary>
    /// Owner for the routines under test. It holds the step list and counters that the bodies and
    /// delayed calls write to, so a test can read them after the host has moved.
    /// </summary>
    internal sealed class Runner : Component
    {
        public readonly List<string> steps = new();
        public int delayedCalls, otherCalls;
        public void Tick() => delayedCalls++;
        public void Other() => otherCalls++;
        public void Throw() => throw new InvalidOperationException("delayed call broke");
    }

    /// <summary>
    /// Needs a live host, so callers create the host first. The name matters only where a test
    /// looks for it in the log.
    /// </summary>
    private static Runner NewRunner(string name = "runner") => new GameObject(name).AddComponent<Runner>();

    /// <summary>
    /// One wait between two entries: "before" appears during the start and the label only once the
    /// wait is over. A null wait lasts until the next frame.
    /// </summary>
    private static IEnumerator Waiting(List<string> steps, object? wait, string label)
    {
        steps.Add("before");
        yield return wait;
        steps.Add(label);
    }

    [Fact]
    public void A_started_routine_runs_at_once_to_its_first_wait_and_resumes_next_frame()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        var handle = r.StartRoutine(Waiting(r.steps, null, "after"));
        Assert.Equal(["before"], r.steps);
        host.Step();
        Assert.Equal(["before", "after"], r.steps);
        // The handle is nullable because a start can be refused. A null here would fail the
        // assertion too, so this also proves that the start was accepted.
        Assert.True(handle?.IsDone);
    }

    [Fact]
    public void Game_second_waits_freeze_at_time_scale_zero_while_real_waits_go_on()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        // Kept in a variable because the same object is yielded by a second routine further down,
        // which must not inherit the first one's deadline.
        var reused = new WaitForSeconds(1f);
        r.StartRoutine(Waiting(r.steps, reused, "game"));
        r.StartRoutine(Waiting(r.steps, new WaitForSecondsRealtime(1f), "real"));
        Time.TimeScale = 0f;
        // Two real seconds outlast the one-second real wait, while the game clock gains nothing at
        // scale zero, so only "real" is added.
        host.AdvanceRealSeconds(2f);
        Assert.Equal(["before", "before", "real"], r.steps);

        Time.TimeScale = 1f;
        host.AdvanceGameSeconds(0.9f);
        Assert.DoesNotContain("game", r.steps);
        // 0.9 + 0.2 = 1.1 game seconds, just past the one-second wait. The earlier frozen time
        // counts for nothing.
        host.AdvanceGameSeconds(0.2f);
        Assert.Contains("game", r.steps);

        // the same wait object serves again with a fresh deadline
        r.steps.Clear();
        r.StartRoutine(Waiting(r.steps, reused, "again"));
        // Half a second is short of a fresh one-second deadline. A deadline left from the first
        // use would already have passed, and "again" would show up here.
        host.AdvanceGameSeconds(0.5f);
        Assert.DoesNotContain("again", r.steps);
        host.AdvanceGameSeconds(0.6f);
        Assert.Contains("again", r.steps);
    }

    /// <summary>
    /// Yields a bare iterator first and a started routine's handle second. The delegate is called
    /// only when the body gets that far, so the other routine starts after the inner one has ended.
    /// </summary>
    private static IEnumerator Outer(List<string> steps, Func<Routine?> other)
    {
        steps.Add("outer start");
        yield return Inner(steps);
        steps.Add("outer after inner");
        yield return other();
        steps.Add("outer after other");
    }

    private static IEnumerator Inner(List<string> steps)
    {
        steps.Add("inner start");
        yield return null;
        steps.Add("inner end");
    }

    [Fact]
    public void A_routine_waits_for_a_nested_routine_and_for_another_started_one()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        var gate = false;
        r.StartRoutine(Outer(r.steps, () => r.StartRoutine(Waiting(r.steps, new WaitUntil(() => gate), "other done"))));
        Assert.Equal(["outer start", "inner start"], r.steps);
        host.Step();
        // One step covers the whole hand-over: the inner body ends, the outer goes on in the same
        // frame, and the routine it then starts runs at once to its own first wait, which adds
        // "before".
        Assert.Equal(["outer start", "inner start", "inner end", "outer after inner", "before"], r.steps);
        // The gate stays closed for these frames, so the outer routine must still be held by the
        // handle it waits on.
        host.Step(3);
        Assert.DoesNotContain("outer after other", r.steps);
        gate = true;
        host.Step(2);
        Assert.Equal(["other done", "outer after other"], r.steps[^2..]);
    }

    /// <summary>
    /// Logs the frame in which it ends. With zero frames it never yields and ends inside the
    /// StartRoutine call; started at frame 0 with two frames, it logs "ended 2".
    /// </summary>
    private static IEnumerator EndsAfter(int frames, List<string> log, string name)
    {
        for (int i = 0; i < frames; i++) yield return null;
        log.Add($"{name} ended {Time.FrameCount}");
    }

    /// <summary>
    /// Takes a delegate so that the handle is fetched, or the other routine started, only when this
    /// body runs. That decides which of the two comes first in the frame's order.
    /// </summary>
    private static IEnumerator WaitsOn(Func<Routine?> other, List<string> log, string name)
    {
        yield return other();
        log.Add($"{name} resumed {Time.FrameCount}");
    }

    [Theory]
    [InlineData(true)]  // it starts the routine it waits on, which then runs after it in the frame
    [InlineData(false)] // it waits on the handle of one started before it
    public void A_routine_waiting_on_another_resumes_in_the_frame_the_other_ends(bool startsIt)
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        var log = new List<string>();
        Routine? earlier = startsIt ? null : r.StartRoutine(EndsAfter(2, log, "child"));
        // With no earlier child, the parent starts one from inside its own body, so the parent
        // precedes the child in the order. It must still resume in frame 2, where the child ends,
        // and not in frame 3.
        r.StartRoutine(WaitsOn(() => earlier ?? r.StartRoutine(EndsAfter(2, log, "child")), log, "parent"));

        host.Step(4);

        Assert.Equal(["child ended 2", "parent resumed 2"], log);
    }

    [Fact]
    public void A_chain_of_waiting_routines_goes_on_in_the_frame_its_last_link_ends()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        var log = new List<string>();
        // All three start within this one call, a first and c last. When c ends in frame 1, the
        // wake-up has to travel back against the start order, through b to a, without costing a
        // frame per link.
        r.StartRoutine(WaitsOn(() => r.StartRoutine(WaitsOn(() => r.StartRoutine(EndsAfter(1, log, "c")), log, "b")), log, "a"));

        host.Step(3);

        Assert.Equal(["c ended 1", "b resumed 1", "a resumed 1"], log);
    }

    [Fact]
    public void WaitWhile_holds_while_the_condition_is_true()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        var busy = true;
        r.StartRoutine(Waiting(r.steps, new WaitWhile(() => busy), "free"));
        host.Step(2);
        Assert.DoesNotContain("free", r.steps);
        busy = false;
        host.Step();
        Assert.Contains("free", r.steps);
    }

    /// <summary>
    /// Has no end of its own, so its tick count shows how long it was kept alive: one tick at the
    /// start and one for each frame it is resumed in.
    /// </summary>
    private static IEnumerator Forever(List<string> steps)
    {
        while (true)
        {
            steps.Add("tick");
            yield return null;
        }
    }

    /// <summary>
    /// These names select the cases of the switch in the test below. A name without a case would
    /// stop nothing, and the tick count would then go on rising and fail the test.
    /// </summary>
    public static TheoryData<string> Stoppers => new() { "handle", "all", "deactivate", "destroy" };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void A_routine_stops_by_handle_by_stop_all_on_deactivation_and_on_destroy(string how)
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        var handle = r.StartRoutine(Forever(r.steps));
        host.Step();
        switch (how)
        {
            case "handle": r.StopRoutine(handle); break;
            case "all": r.StopAllRoutines(); break;
            case "deactivate": r.GameObject.SetActive(false); break;
            // Destroying is followed by a step so that the destruction has taken effect before the
            // ticks are counted. A tick made during that step is therefore allowed.
            case "destroy": EngineObject.Destroy(r.GameObject); host.Step(); break;
        }
        int ticks = r.steps.Count;
        if (how == "deactivate") r.GameObject.SetActive(true); // waking again does not revive it
        host.Step(3);
        Assert.Equal(ticks, r.steps.Count);
        Assert.True(handle?.IsDone);
    }

    [Fact]
    public void A_disabled_component_keeps_its_routines_running()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        r.StartRoutine(Forever(r.steps));
        r.Enabled = false;
        host.Step(2);
        // One tick from the start and two from the steps. Disabling the component is thus unlike
        // deactivating its object, which ends the routines.
        Assert.Equal(3, r.steps.Count);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("Routine couldn't be started");
        using var log = new LogCapture();
        var r = NewRunner("asleep");
        r.GameObject.SetActive(false);
        // A refused start returns null and does not enter the body, so not even the first tick is
        // recorded.
        Assert.Null(r.StartRoutine(Forever(r.steps)));
        Assert.Empty(r.steps);
        Assert.True(log.Contains("'asleep' is inactive", LogLevel.Error));
    }

    /// <summary>
    /// Marks the moment of LateUpdate in a list that the end-of-frame routine also writes to, so
    /// their order within one frame can be read.
    /// </summary>
    internal sealed class Painter : Component
    {
        public readonly List<string> order = new();
        protected override void LateUpdate() => order.Add("late");
    }

    private static IEnumerator AtEndOfFrame(List<string> order)
    {
        yield return WaitForEndOfFrame.Instance;
        order.Add("end");
    }

    [Fact]
    public void An_end_of_frame_wait_resumes_after_the_late_updates_of_the_same_frame()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("p").AddComponent<Painter>();
        // The first frame is run and its entry cleared, so the list afterwards holds just the
        // frame in which the routine waits.
        host.Step();
        p.order.Clear();
        p.StartRoutine(AtEndOfFrame(p.order));
        host.Step();
        Assert.Equal(["late", "end"], p.order);
    }

    /// <summary>
    /// Yields once before it throws, so the exception comes up while the host steps the routine and
    /// not inside the StartRoutine call.
    /// </summary>
    private static IEnumerator Throwing(List<string> steps)
    {
        steps.Add("one");
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    [Fact]
    public void A_throwing_routine_is_logged_with_the_object_name_and_ends()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("Exception in a routine of Runner on 'fragile'");
        using var log = new LogCapture();
        var r = NewRunner("fragile");
        var handle = r.StartRoutine(Throwing(r.steps));
        host.Step(2);
        Assert.True(handle?.IsDone);
        Assert.True(log.Contains("'fragile'", LogLevel.Error));
        Assert.True(log.Contains("routine broke", LogLevel.Error));
    }

    // A routine body that can be run again from its start, as a component keeps one for a routine it restarts.
    private sealed class Replayed(Routine? waitOn = null) : IEnumerator
    {
        /// <summary>
        /// Position in the script of waits. Reset sets it back to zero but leaves the ended count
        /// alone, so that count adds up over the runs. The enumerator of an iterator method can't
        /// be used for this, since its Reset throws.
        /// </summary>
        private int step;
        public int ended;
        public object? Current { get; private set; }

        /// <summary>
        /// Goes through a one-frame wait, a game wait, a real wait, an end-of-frame wait and then
        /// the given handle, so one run crosses the different kinds. Without a handle the last wait
        /// is null, which is one more frame.
        /// </summary>
        public bool MoveNext()
        {
            switch (step++)
            {
                case 0: Current = null; return true;
                case 1: Current = Wait.Seconds(0.25f); return true;
                case 2: Current = Wait.RealSeconds(0.25f); return true;
                case 3: Current = WaitForEndOfFrame.Instance; return true;
                case 4: Current = waitOn; return true;
                default: ended++; return false;
            }
        }

        public void Reset() => step = 0;
    }

    [Fact]
    public void A_warm_routine_starts_waits_and_ends_without_allocating()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        var body = new Replayed();
        // Rewinds the one body and runs it to its end. The limit of 60 steps keeps a routine that
        // never finishes from hanging the test; the ended count would then show the failure.
        void RunOnce()
        {
            body.Reset();
            var handle = r.StartRoutine(body);
            for (int i = 0; i < 60 && handle?.IsDone == false; i++) host.Step();
        }
        // Two runs before measuring let first-use costs, such as compiled code and kept waits,
        // fall outside the measured run.
        RunOnce();
        RunOnce();

        long before = GC.GetAllocatedBytesForCurrentThread();
        RunOnce();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(3, body.ended);
        Assert.Equal(0, made);
        // Equal lengths share one kept wait object, which is why a warm run needs no new one; a
        // different length must not get the same object.
        Assert.Same(Wait.Seconds(0.25f), Wait.Seconds(0.25f));
        Assert.NotSame(Wait.Seconds(0.25f), Wait.Seconds(0.5f));
    }

    // Earlier hosts' lengths must not fill the kept room: the next host's waits would each be made afresh,
    // and a warm frame that waits would allocate depending on what ran before it.
    [Fact]
    public void Kept_waits_left_by_an_earlier_host_leave_room_for_the_next_hosts_lengths()
    {
        // This host is disposed before the next is made. Its thousand lengths of each kind are
        // distinct, so none of them can be served by an earlier one.
        using (new HeadlessHost())
            for (int i = 0; i < 1000; i++)
            {
                Wait.Seconds(1000f + i);
                Wait.RealSeconds(1000f + i);
            }

        using var host = new HeadlessHost();
        Assert.Same(Wait.Seconds(0.75f), Wait.Seconds(0.75f));
        Assert.Same(Wait.RealSeconds(0.75f), Wait.RealSeconds(0.75f));
    }

    // A length first waited in play makes its one wait and nothing for the table that keeps it.
    [Fact]
    public void A_length_first_waited_in_play_makes_only_its_wait_however_many_are_kept()
    {
        using var host = new HeadlessHost();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _ = new WaitForSeconds(1f);
        _ = new WaitForSecondsRealtime(1f);
        // The measured size of one game wait and one real wait made directly, used as the
        // yardstick below instead of a fixed number of bytes.
        long one = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            Wait.Seconds(2000f + i);
            Wait.RealSeconds(2000f + i);
        }
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        // 200 new lengths of each kind may cost exactly 200 such pairs. Any growth of the table
        // that keeps them would push the total above that.
        Assert.Equal(200 * one, made);
        // The last game length and the first real length are asked for again, to show that neither
        // end of the run was turned away or pushed out.
        Assert.Same(Wait.Seconds(2199f), Wait.Seconds(2199f));
        Assert.Same(Wait.RealSeconds(2000f), Wait.RealSeconds(2000f));
    }

    [Fact]
    public void A_handle_kept_past_its_routine_s_end_neither_sees_nor_stops_the_routine_that_reused_it()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        var log = new List<string>();
        // This routine ends in the first of the two steps, before the next one starts, so its run
        // is free to be reused while the handle is still held.
        var stale = r.StartRoutine(EndsAfter(1, log, "first"));
        host.Step(2);
        var fresh = r.StartRoutine(Forever(r.steps));

        Assert.True(stale?.IsDone);
        Assert.False(fresh?.IsDone);
        // The two handles must differ even when the same run serves both, since the old one
        // reports done and the new one does not.
        Assert.NotEqual(stale, fresh);
        // Stopping through the old handle must do nothing: the fresh routine goes on to three
        // ticks, one at its start and two from the steps.
        r.StopRoutine(stale);
        host.Step(2);
        Assert.Equal(3, r.steps.Count);
        Assert.False(fresh?.IsDone);

        // Waiting on the stale handle goes on at once, not when the reusing routine ends.
        var waiter = NewRunner("waiter");
        waiter.StartRoutine(WaitsOn(() => stale, log, "waiter"));
        Assert.Equal(["first ended 1", $"waiter resumed {Time.FrameCount}"], log);
        r.StopRoutine(fresh);
        Assert.True(fresh?.IsDone);
    }

    /// <summary>
    /// Stops its owner's routines while its own body is still running. The code up to the next
    /// yield completes, including the delegate, but the body must not be resumed after that yield.
    /// </summary>
    private static IEnumerator StopsItself(Runner r, Action meanwhile)
    {
        r.steps.Add("stopping");
        r.StopAllRoutines();
        meanwhile();
        yield return Wait.Seconds(100f);
        r.steps.Add("went on after stopping");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the scene reloads inside the step, so ended routines are taken back while it moves
    public void A_routine_stopped_from_inside_goes_no_further_and_a_routine_started_after_it_runs_as_its_own(bool reload)
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        // Keeps the runner alive through the scene reload. Without it the reload would take away
        // the object that the next routine is started on.
        EngineObject.DontDestroyOnLoad(r.GameObject);
        var log = new List<string>();
        r.StartRoutine(EndsAfter(0, log, "spare")); // leaves an ended run to be taken back
        Routine? next = null;
        var self = r.StartRoutine(StopsItself(r, () =>
        {
            if (reload) Scene.Active.Reload();
            // Started after StopAllRoutines has run but while the stopped body is still on the
            // stack. The new routine must not be caught by that stop or mixed up with the run that
            // is still moving.
            next = r.StartRoutine(EndsAfter(1, log, "next"));
        }));
        host.Step(3);

        Assert.Equal(["stopping"], r.steps);
        // "spare" never yields, so it ends at frame 0. "next" starts in frame 0 as well and waits
        // one frame, which gives frame 1.
        Assert.Equal(["spare ended 0", "next ended 1"], log);
        Assert.True(self?.IsDone);
        Assert.True(next?.IsDone);
    }

    public static TheoryData<string> OwnerEnds => new() { "deactivate", "destroy" };

    [Theory]
    [MemberData(nameof(OwnerEnds))]
    public void A_routine_ended_with_its_owner_leaves_the_routine_that_reuses_it_to_its_new_owner(string how)
    {
        using var host = new HeadlessHost();
        var first = NewRunner("first");
        var second = NewRunner("second");
        var old = first.StartRoutine(Forever(first.steps));
        if (how == "deactivate") first.GameObject.SetActive(false);
        else EngineObject.Destroy(first.GameObject);
        // Lets the destruction take effect in the destroy case. Ticks are counted only after this,
        // so both ways of ending are compared from a settled state.
        host.Step();
        int ticks = first.steps.Count;
        var reused = second.StartRoutine(Forever(second.steps));

        // Tries the ways in which the former owner, or the old handle on the new owner, could
        // reach the reused run. None of them may stop the second runner's routine.
        first.StopRoutine(old);
        first.StopAllRoutines();
        second.StopRoutine(old);
        if (how == "deactivate") first.GameObject.SetActive(true);
        host.Step(2);

        // One tick at the start and two from the steps: the reused run was neither stopped nor
        // moved twice in a frame.
        Assert.Equal(3, second.steps.Count);
        Assert.True(old?.IsDone);
        Assert.False(reused?.IsDone);
        Assert.Equal(ticks, first.steps.Count);
        // The new owner still has full control of the run, so its own stop does end it.
        second.StopAllRoutines();
        Assert.True(reused?.IsDone);
    }

    public static TheoryData<string, bool> WaitsAndOrders => new()
    {
        { "frame", false }, { "frame", true }, { "game", false }, { "game", true }, { "real", true },
        { "end of frame", false }, { "end of frame", true }, { "until", false }, { "until", true },
    };

    // A wait-then-call routine stands in for an iterator of one wait and a call: same frame, same place in the frame's order.
    [Theory]
    [MemberData(nameof(WaitsAndOrders))]
    public void A_wait_then_call_routine_calls_on_the_frame_and_in_the_order_of_the_routine_it_stands_for(string kind, bool callFirst)
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        var log = new List<string>();
        bool gate = false;
        // One condition object serves both routines, so both see the gate open in the same frame.
        var until = new WaitUntil(() => gate);
        // Called once for each of the two routines, so both get an equal wait. "until" is handled
        // by the last arm.
        Wait? WaitOf() => kind switch
        {
            "frame" => null,
            "game" => Wait.Seconds(0.3f),
            "real" => Wait.RealSeconds(0.3f),
            "end of frame" => WaitForEndOfFrame.Instance,
            _ => until,
        };
        IEnumerator Yielding()
        {
            yield return WaitOf();
            log.Add($"yielded {Time.FrameCount}");
        }
        void StartCall() => r.StartRoutine(WaitOf(), () => log.Add($"called {Time.FrameCount}"));

        host.Step();
        if (callFirst) StartCall();
        r.StartRoutine(Yielding());
        if (!callFirst) StartCall();
        // The gate is still closed during these three frames, so the "until" waits have to hold.
        // It opens before the final half second, which is also longer than the 0.3 second waits.
        host.Step(3);
        gate = true;
        host.AdvanceGameSeconds(0.5f);

        Assert.Equal(2, log.Count);
        // An entry looks like "called 2", so the part after the space is the frame. Both must
        // match, and the next check reads from the first entry which of the two ran first.
        Assert.Equal(log[0].Split(' ')[1], log[1].Split(' ')[1]);
        Assert.StartsWith(callFirst ? "called" : "yielded", log[0]);
    }

    [Fact]
    public void A_new_scenes_first_routines_start_together_without_allocating()
    {
        using (var warm = new HeadlessHost())
        {
            // Warm-up: the code of both kinds of start, their waits and their ends, in another scene.
            var w = NewRunner();
            w.StartRoutine(Wait.Seconds(0.1f), w.Tick);
            w.StartRoutine(Waiting(w.steps, Wait.Seconds(0.1f), "warm"));
            warm.Step(30);
        }
        using var host = new HeadlessHost();
        var r = NewRunner();
        var wait = Wait.Seconds(0.1f);
        // Converting the method to a delegate allocates, so it is done once here, outside the
        // measured part.
        Action kept = r.Tick;
        var bodies = new IEnumerator[8];
        // Calling an iterator method creates its enumerator, so the bodies are made before
        // measuring and only the starts themselves are counted.
        for (int i = 0; i < bodies.Length; i++) bodies[i] = Waiting(r.steps, wait, "after");
        // Eight bodies add "before" and "after", 16 entries in all. Room for them now keeps the
        // list from growing during the measured starts.
        r.steps.EnsureCapacity(2 * bodies.Length);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 8; i++) r.StartRoutine(wait, kept);
        for (int i = 0; i < bodies.Length; i++) r.StartRoutine(bodies[i]);
        // Read before the host steps, so the figure covers the sixteen starts alone and not the
        // frames that finish them.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Step(30);

        Assert.Equal(0, allocated);
        Assert.Equal(8, r.delayedCalls);
        Assert.Equal(8, r.steps.Count(s => s == "after"));
    }

    [Fact]
    public void A_warm_wait_then_call_routine_makes_no_garbage_and_stops_as_any_routine()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        Action kept = r.Tick;
        void RunOnce()
        {
            var handle = r.StartRoutine(Wait.Seconds(0.1f), kept);
            for (int i = 0; i < 60 && handle?.IsDone == false; i++) host.Step();
        }
        RunOnce();
        RunOnce();
        long before = GC.GetAllocatedBytesForCurrentThread();
        RunOnce();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, r.delayedCalls);

        // Neither of these two calls may arrive: the first is stopped by its handle, the second by
        // deactivating the object. A full second is well past their 0.1, and the count must stay
        // at the three from the runs above.
        var stopped = r.StartRoutine(Wait.Seconds(0.1f), kept);
        r.StopRoutine(stopped);
        r.StartRoutine(Wait.Seconds(0.1f), kept);
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        host.AdvanceGameSeconds(1f);
        Assert.Equal(3, r.delayedCalls);
    }

    [Fact]
    public void Invoke_calls_after_game_time_and_can_be_cancelled()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        r.Invoke(r.Tick, 0.5f);
        // Each mention of r.Tick makes a new delegate, so the pending call has to be found by
        // equal target and method, not by the same delegate object.
        Assert.True(r.IsInvoking(r.Tick));
        Assert.False(r.IsInvoking(r.Other));
        Time.TimeScale = 0f;
        host.AdvanceRealSeconds(1f);
        Assert.Equal(0, r.delayedCalls);
        Time.TimeScale = 1f;
        host.AdvanceGameSeconds(0.6f);
        Assert.Equal(1, r.delayedCalls);
        Assert.False(r.IsInvoking());

        r.InvokeRepeating(r.Tick, 0.1f, 0.25f);
        r.Invoke(r.Other, 2f);
        host.AdvanceGameSeconds(0.65f);
        Assert.Equal(4, r.delayedCalls); // at 0.1, 0.35 and 0.6
        Assert.True(r.IsInvoking());
        r.CancelInvoke(r.Tick);
        Assert.False(r.IsInvoking(r.Tick));
        Assert.True(r.IsInvoking(r.Other)); // cancelling one method leaves the others' calls
        // 0.65 + 1.5 = 2.15 seconds since the calls were set up, past the 2 seconds of Other. The
        // cancelled repeat must add nothing in that time.
        host.AdvanceGameSeconds(1.5f);
        Assert.Equal((4, 1), (r.delayedCalls, r.otherCalls));
    }

    [Fact]
    public void A_delayed_call_that_throws_is_logged_with_its_object_and_the_others_still_run()
    {
        using var host = new HeadlessHost();
        host.ExpectErrors("delayed call broke");
        using var log = new LogCapture();
        var r = NewRunner("fragile");
        // The throwing call is queued ahead of the good one, so the counter shows that the failure
        // did not cut the round short.
        r.Invoke(r.Throw, 0f);
        r.Invoke(r.Tick, 0f);
        host.Step();
        Assert.Equal(1, r.delayedCalls);
        Assert.True(log.Contains("'fragile'", LogLevel.Error));
        // The call that threw must be gone as well, not left pending for another try.
        Assert.False(r.IsInvoking());
    }

    [Fact]
    public void Destroying_the_target_drops_its_delayed_calls()
    {
        using var host = new HeadlessHost();
        var r = NewRunner();
        r.InvokeRepeating(r.Tick, 0.5f, 0.1f);
        // Destroys just the component, not its object. The first call would be due at 0.5, so a
        // full second would show any that survived.
        EngineObject.Destroy(r);
        host.AdvanceGameSeconds(1f);
        Assert.Equal(0, r.delayedCalls);
        Assert.False(r.IsInvoking());
    }
}
