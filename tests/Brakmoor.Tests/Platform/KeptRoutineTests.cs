using System.Collections;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Tests.Platform;

/// <summary>When a kept routine body may be taken again: never while a run of it can still go on.</summary>
public sealed class KeptRoutineTests
{
    internal sealed class Owner : Component
    {
        public readonly List<string> steps = new(16);
    }

    // Two frames: notes its start, waits a frame, notes its end. Can stop its own routine in its first step.
    internal sealed class TwoFrames(Owner owner) : KeptRoutine(owner)
    {
        private int at;
        private string startNote = "", endNote = "";
        public bool stopItself;
        public bool freeInsideStep;

        public TwoFrames Run(string name)
        {
            Begin();
            (startNote, endNote, at) = (string.Intern(name + " start"), string.Intern(name + " end"), 0);
            return this;
        }

        protected override bool Step()
        {
            if (at++ == 0)
            {
                owner.steps.Add(startNote);
                if (stopItself) owner.StopAllRoutines();
                freeInsideStep = IsFree;
                return Yield(null);
            }
            owner.steps.Add(endNote);
            return false;
        }
    }

    private static IEnumerator Nesting(IEnumerator inner)
    {
        yield return inner;
    }

    [Fact]
    public void A_started_body_is_busy_while_it_runs_and_free_once_it_ended_or_was_stopped()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Owner>();
        var body = new TwoFrames(owner);
        Assert.True(body.IsFree);

        var handle = body.Run("a").Start();
        Assert.NotNull(handle);
        Assert.False(body.IsFree);
        Assert.False(body.freeInsideStep);
        host.Step();
        Assert.Equal(["a start", "a end"], owner.steps);
        Assert.True(body.IsFree);

        handle = body.Run("b").Start();
        owner.StopRoutine(handle);
        Assert.True(body.IsFree);
        host.Step();
        Assert.Equal(["a start", "a end", "b start"], owner.steps);

        // Switched off, the owner refuses the start: nothing runs and the body stays free.
        owner.GameObject.SetActive(false);
        host.ExpectErrors("Routine couldn't be started because the game object 'owner' is inactive!");
        Assert.Null(body.Run("c").Start());
        Assert.True(body.IsFree);
        owner.GameObject.SetActive(true);

        // Its owner switched off mid-run, the run stops and the body is free again.
        body.Run("d").Start();
        owner.GameObject.SetActive(false);
        Assert.True(body.IsFree);
        owner.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(["a start", "a end", "b start", "d start"], owner.steps);

        // Warm, a run from start to end allocates nothing.
        body.Run("e").Start();
        host.Step();
        var f = body.Run("f");
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Start();
        host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("f end", owner.steps[^1]);
    }

    [Fact]
    public void A_body_stopped_inside_its_own_step_is_not_free_until_the_step_returns()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Owner>();
        var body = new TwoFrames(owner) { stopItself = true };
        var handle = body.Run("a").Start();
        // Stopped, but its step was still moving when asked.
        Assert.False(body.freeInsideStep);
        Assert.True(handle?.IsDone);
        Assert.True(body.IsFree);
        host.Step();
        Assert.Equal(["a start"], owner.steps);
    }

    [Fact]
    public void A_nested_body_is_free_once_it_ended_and_stays_busy_when_its_routine_stopped_midway()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Owner>();
        var body = new TwoFrames(owner);

        owner.StartRoutine(Nesting(body.Run("a")));
        Assert.False(body.IsFree);
        host.Step();
        Assert.True(body.IsFree);

        var outer = owner.StartRoutine(Nesting(body.Run("b")));
        owner.StopRoutine(outer);
        host.Step();
        // Nothing says whether a stopped routine's nested body may still be moved on: it is left alone.
        Assert.False(body.IsFree);
        Assert.Equal(["a start", "a end", "b start"], owner.steps);
    }

    [Fact]
    public void A_body_is_free_only_for_its_own_owner()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Owner>();
        var other = new GameObject("other").AddComponent<Owner>();
        var kept = new List<TwoFrames> { new(owner), new(owner) };

        Assert.Same(kept[0], KeptRoutine.FreeIn(kept, owner));
        Assert.Null(KeptRoutine.FreeIn(kept, other));
        kept[0].Run("a").Start();
        Assert.Same(kept[1], KeptRoutine.FreeIn(kept, owner));
        kept[1].Run("b").Start();
        Assert.Null(KeptRoutine.FreeIn(kept, owner));
        host.Step();
        Assert.Same(kept[0], KeptRoutine.FreeIn(kept, owner));
        Assert.False(kept[0].IsFreeFor(other));
    }
}
