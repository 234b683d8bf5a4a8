using Brakmoor.Platform.Rendering;

namespace Brakmoor.Tests.Rendering;

public class PageRunOrderTests
{
    private readonly record struct Quad(int Page, float X0, float Y0, float X1, float Y1);

    /// <summary>Drives the order as the window's drawer does: a run, the held quads, and what reaches the driver, in runs.</summary>
    private static List<List<int>> Submit(IReadOnlyList<Quad> quads, int heldRoom = int.MaxValue)
    {
        var order = new PageRunOrder();
        Assert.False(order.Holding);
        var runs = new List<List<int>>();
        var run = new List<int>();
        var held = new List<int>();
        int runPage = -1;
        void Release()
        {
            if (run.Count > 0) runs.Add(run);
            run = held;
            held = [];
            runPage = order.HeldPage;
            order.Released();
        }
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            if (order.Holding && held.Count == heldRoom) Release();
            var step = order.Next(q.Page, q.X0, q.Y0, q.X1, q.Y1);
            while (step == PageRunOrder.Step.Release)
            {
                Release();
                step = order.Next(q.Page, q.X0, q.Y0, q.X1, q.Y1);
            }
            if (step == PageRunOrder.Step.Hold)
            {
                held.Add(i);
                continue;
            }
            if (q.Page != runPage && run.Count > 0)
            {
                runs.Add(run);
                run = [];
            }
            runPage = q.Page;
            run.Add(i);
        }
        if (order.Holding) Release();
        if (run.Count > 0) runs.Add(run);
        foreach (var r in runs) Assert.All(r, i => Assert.Equal(quads[r[0]].Page, quads[i].Page));
        return runs;
    }

    private static bool Meet(Quad a, Quad b) =>
        a.X0 - 1f <= b.X1 && b.X0 - 1f <= a.X1 && a.Y0 - 1f <= b.Y1 && b.Y0 - 1f <= a.Y1;

    [Fact]
    public void Quads_of_one_page_go_ahead_of_another_pages_quads_they_do_not_meet()
    {
        // Scenery on page 1 between ground pieces on page 0 elsewhere: two runs instead of four.
        var quads = new List<Quad>
        {
            new(0, 0, 0, 100, 10), new(1, 0, 50, 20, 70), new(0, 40, 50, 60, 70), new(1, 30, 80, 35, 90),
        };
        var runs = Submit(quads);
        Assert.Equal([[0, 2], [1, 3]], runs);

        // Between the held quads, inside the box around them both but meeting neither, still goes ahead.
        quads.Add(new Quad(0, 25, 50, 28, 60));
        Assert.Equal([[0, 2, 4], [1, 3]], Submit(quads));
    }

    [Theory]
    [InlineData(21f)] // a pixel apart from the held quad's box: may share a pixel, keeps its place
    [InlineData(10f)] // on the held quad
    public void A_quad_that_may_share_a_pixel_with_a_held_one_keeps_its_place(float x)
    {
        // Quad 2 waits for the held quad 1; quad 3 then goes ahead of quad 2, which it does not meet.
        var quads = new List<Quad> { new(0, 0, 0, 100, 10), new(1, 0, 50, 20, 70), new(0, x, 50, x + 20, 70), new(1, 30, 80, 35, 90) };
        var runs = Submit(quads);
        Assert.Equal([[0], [1, 3], [2]], runs);

        quads[3] = new Quad(1, x, 60, x + 5, 65);
        Assert.Equal([[0], [1], [2], [3]], Submit(quads));
    }

    [Fact]
    public void Past_a_few_dozen_held_quads_the_box_around_them_all_decides()
    {
        var quads = new List<Quad> { new(0, 0, 0, 10, 10) };
        for (int i = 0; i < 60; i++) quads.Add(new Quad(1, 20 + 5 * i, 20, 22 + 5 * i, 22));
        quads.Add(new Quad(0, 20, 30, 340, 40)); // below them all
        quads.Add(new Quad(0, 23.4f, 15, 23.6f, 25)); // between two of them, a pixel from each, inside the box around them
        var runs = Submit(quads);
        Assert.Equal(3, runs.Count);
        Assert.Equal([0, 61], runs[0]);
        Assert.Equal(62, Assert.Single(runs[2]));
    }

    [Fact]
    public void A_third_page_draws_what_is_held_first_and_a_box_that_is_no_box_meets_everything()
    {
        var third = new List<Quad> { new(0, 0, 0, 10, 10), new(1, 50, 50, 60, 60), new(2, 100, 100, 110, 110), new(1, 70, 70, 80, 80) };
        Assert.Equal([[0], [1, 3], [2]], Submit(third));

        var lost = new List<Quad> { new(0, 0, 0, 10, 10), new(1, 50, 50, 60, 60), new(0, float.NaN, 0, 10, 10), new(1, 70, 70, 80, 80) };
        Assert.Equal([[0], [1], [2], [3]], Submit(lost));
    }

    [Theory]
    [InlineData(1, int.MaxValue)]
    [InlineData(2, int.MaxValue)]
    [InlineData(3, 3)]
    [InlineData(4, 1)]
    public void Every_quad_is_drawn_once_and_no_two_that_may_share_a_pixel_change_places(int seed, int heldRoom)
    {
        var random = new Random(seed);
        var quads = new List<Quad>();
        for (int i = 0; i < 400; i++)
        {
            float x = random.Next(0, 500), y = random.Next(0, 900), w = random.Next(1, 120), h = random.Next(1, 120);
            quads.Add(new Quad(random.Next(0, 3), x, y, x + w, y + h));
        }
        var runs = Submit(quads, heldRoom);
        var drawn = runs.SelectMany(r => r).ToList();
        Assert.Equal(Enumerable.Range(0, quads.Count), drawn.Order());
        var at = new int[quads.Count];
        for (int k = 0; k < drawn.Count; k++) at[drawn[k]] = k;
        for (int i = 0; i < quads.Count; i++)
            for (int j = i + 1; j < quads.Count; j++)
                if (at[j] < at[i]) Assert.False(Meet(quads[i], quads[j]), $"quad {j} went ahead of quad {i}, which it meets");
        if (heldRoom == 1) return;
        // The reordering is worth something: fewer runs than changes of page in the list.
        int changes = 1 + quads.Zip(quads.Skip(1)).Count(p => p.First.Page != p.Second.Page);
        Assert.True(runs.Count < changes, $"{runs.Count} runs for {changes} changes of page");
    }
}
