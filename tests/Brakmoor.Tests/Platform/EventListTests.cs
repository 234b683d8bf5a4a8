/*
 * EventList is tested for the order in which listeners hear, for changes made during a raise, for
 * listeners that throw, and for allocations. Most listeners write to the shared heard list, whose
 * content then shows who was called and in what order. The allocation tests create their delegates
 * first and compare the current thread's allocated bytes before and after, so nothing else may
 * allocate in between.
 */
using Brakmoor.Platform;

namespace Brakmoor.Tests.Platform;

public class EventListTests
{
    private readonly List<string> heard = new();

    [Fact]
    public void Listeners_hear_in_the_order_added_and_removing_takes_the_last_equal_one()
    {
        var list = new EventList<int>();
        Action<int> a = n => heard.Add($"a{n}"), b = n => heard.Add($"b{n}");
        list.Add(a);
        list.Add(b);
        list.Add(a);
        // Takes the second a, leaving a, b. Had the first one gone, the raise would be heard as
        // b1, a1.
        list.Remove(a);
        list.Remove(n => heard.Add("never added"));
        list.Raise(1, "Test");
        Assert.Equal(["a1", "b1"], heard);

        // A combined delegate goes in as its listeners and comes out as the same run of them.
        list.Add(b + a);
        // The list is a, b, b, a at this point; removing the run b, a from its end leaves a, b,
        // hence the count of 2.
        list.Remove(b + a);
        list.Raise(2, "Test");
        Assert.Equal(["a1", "b1", "a2", "b2"], heard);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void A_raise_calls_the_listeners_there_when_it_began_whatever_they_add_or_remove()
    {
        var list = new EventList();
        Action? late = () => heard.Add("late");
        Action second = () => heard.Add("second");
        // Assigned null first because the lambda below refers to the variable itself in order to
        // remove itself.
        Action first = null!;
        first = () =>
        {
            heard.Add("first");
            list.Remove(first);
            list.Remove(second);
            list.Add(late);
        };
        list.Add(first);
        list.Add(second);

        // The first listener removes second before its turn, yet second is still heard, and late
        // waits for the next raise.
        list.Raise("Test");
        Assert.Equal(["first", "second"], heard);
        heard.Clear();
        list.Raise("Test");
        Assert.Equal(["late"], heard);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_later_ones_still_hear()
    {
        using var log = new LogCapture();
        var list = new EventList<string, int>();
        list.Add((_, _) => throw new InvalidOperationException("broken"));
        list.Add((s, n) => heard.Add($"{s}{n}"));
        // The last argument is the tag in the log line of a failed listener, as the "[Health]"
        // below shows.
        list.Raise("x", 3, "Health");
        Assert.Equal(["x3"], heard);
        Assert.Equal(1, log.Count("[Health] A listener failed"));
    }

    [Fact]
    public void Following_one_source_after_another_with_kept_delegates_allocates_nothing()
    {
        var sources = new[] { new EventList<float>(), new EventList<float>() };
        float total = 0f;
        Action<float> mine = d => total += d, other = d => total -= d, third = _ => { };
        foreach (var s in sources)
        {
            s.Add(other);
            s.Add(third);
        }
        void Follow(EventList<float> from, EventList<float> to)
        {
            from.Remove(mine);
            to.Add(mine);
            to.Raise(1f, "Test");
        }
        // One round in each direction before measuring, so that first-call costs stay out of the
        // count. The first Remove finds nothing to take, which is allowed.
        Follow(sources[1], sources[0]);
        Follow(sources[0], sources[1]);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Follow(sources[(i + 1) % 2], sources[i % 2]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each raise reached the follower once and the one that stayed once.
        Assert.Equal(0f, total);
        // The tenth round, i = 9, moves mine from sources[0] to sources[1], which therefore holds
        // three listeners. The total stays 0 because each raise adds 1 through mine and takes 1
        // through other.
        Assert.Equal([2, 3], sources.Select(s => s.Count));
    }

    [Fact]
    public void A_new_list_takes_a_character_s_listeners_and_a_fight_s_followers_without_growing()
    {
        var list = new EventList<float>();
        // ToArray creates all eight delegates now, outside the measured part.
        var listeners = Enumerable.Range(0, 8).Select(i => (Action<float>)(d => heard.Add($"{i}:{d}"))).ToArray();

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var l in listeners) list.Add(l);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A ninth still joins, after the others.
        list.Add(d => heard.Add($"ninth:{d}"));
        list.Raise(2f, "Test");
        Assert.Equal(Enumerable.Range(0, 8).Select(i => $"{i}:2").Append("ninth:2"), heard);
    }
}
