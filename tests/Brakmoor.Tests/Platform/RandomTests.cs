/*
 * Checks the random sources behind GameRandom and the rounding in Mathf. Range tests put a
 * scripted source into the shared GameRandom.Source under a headless host, so the expected result
 * follows from one known draw. Other tests call the scripted, recording and seeded sources
 * directly and compare sequences draw by draw. Order matters throughout: a sequence repeats only
 * if the same calls are made in the same order from the same seed.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Hosting;

namespace Brakmoor.Tests.Platform;

public class RandomTests
{
    /// <summary>
    /// The draw is a position between the two ends: 0.5 over -1 to 1 gives -1 + 0.5 * 2 = 0. A draw
    /// of exactly 1 has to land on the maximum.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 5f, 2f)]
    [InlineData(1f, 2f, 5f, 5f)]
    [InlineData(1f, 0.1f, 0.7f, 0.7f)]   // the top draw gives max exactly, not max plus a rounding step
    [InlineData(1f, -3.3f, 8.9f, 8.9f)]
    [InlineData(0.5f, -1f, 1f, 0f)]
    public void Float_ranges_include_both_ends(float draw, float min, float max, float expected)
    {
        using var host = new HeadlessHost();
        GameRandom.Source = new ScriptedRandomSource().Values(draw);
        Assert.Equal(expected, GameRandom.Range(min, max));
    }

    [Theory]
    [InlineData(-5, 0, 3, 0)]   // scripted ints are clamped into the range asked for
    [InlineData(7, 0, 3, 2)]    // the maximum is excluded
    [InlineData(1, 0, 3, 1)]
    [InlineData(4, 5, 5, 5)]    // an empty range gives its minimum
    public void Int_ranges_exclude_the_maximum(int scripted, int min, int max, int expected)
    {
        using var host = new HeadlessHost();
        GameRandom.Source = new ScriptedRandomSource().Ints(scripted);
        Assert.Equal(expected, GameRandom.Range(min, max));
    }

    [Fact]
    public void Scripted_draws_come_in_the_order_scripted_and_a_draw_out_of_order_throws()
    {
        var script = new ScriptedRandomSource().Values(0.25f).Ints(2).Values(0.75f);

        Assert.Equal(0.25f, script.NextValue());
        Assert.Equal(2, script.NextInt(0, 5));
        // The refused draw must not use up the script: the float 0.75 is still next afterwards.
        // The message counts draws from one.
        var fault = Assert.Throws<InvalidOperationException>(() => script.NextInt(0, 5));
        Assert.Contains("Scripted draw 3 is the float", fault.Message);
        Assert.Equal(0.75f, script.NextValue());
        Assert.True(script.AllSpent);
    }

    [Fact]
    public void The_recorder_keeps_every_draw_in_order_with_its_range()
    {
        var recorder = new RecordingRandomSource(new ScriptedRandomSource().Ints(7).Values(0.5f));

        recorder.NextInt(0, 10);
        recorder.NextValue();

        // The leading flag is true for an int draw. Fields that don't belong to the kind of draw
        // stay zero, so records compare by value.
        Assert.Equal([new RandomDraw(true, 0f, 7, 0, 10), new RandomDraw(false, 0.5f, 0, 0, 0)], recorder.Draws);
    }

    [Fact]
    public void The_seeded_shared_source_repeats_and_stays_in_its_ranges()
    {
        GameRandom.InitState(42);
        var first = Enumerable.Range(0, 50).Select(_ => GameRandom.Value).ToArray();
        GameRandom.InitState(42);
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => GameRandom.Value).ToArray());

        // The set proves coverage as well as bounds: -1 to 3 with the maximum excluded allows -1,
        // 0, 1 and 2, so four distinct values must turn up.
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            int v = GameRandom.Range(-1, 3);
            Assert.InRange(v, -1, 2);
            seen.Add(v);
            Assert.InRange(GameRandom.Value, 0f, 1f);
        }
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void A_scripted_source_falls_back_once_its_script_runs_dry()
    {
        var scripted = new ScriptedRandomSource(new XorShiftRandomSource(3)).Values(0.25f).Ints(2);
        Assert.Equal(0.25f, scripted.NextValue());
        Assert.Equal(2, scripted.NextInt(0, 10));
        // A new generator with the same seed gives the expected value, so this holds only if the
        // scripted draws did not advance the fallback.
        Assert.Equal(new XorShiftRandomSource(3).NextValue(), scripted.NextValue());
    }

    [Fact]
    public void The_seeded_generator_repeats_per_seed_and_stays_below_its_bounds()
    {
        var a = new SeededRandom(9);
        var b = new SeededRandom(9);
        for (int i = 0; i < 200; i++)
        {
            double d = a.NextDouble();
            Assert.Equal(d, b.NextDouble());
            // InRange includes its upper end, so the bound sits just below 1 to make a result of
            // 1.0 fail.
            Assert.InRange(d, 0.0, 0.9999999999);
            int n = a.Next(4);
            Assert.Equal(n, b.Next(4));
            Assert.InRange(n, 0, 3);
        }
        Assert.Equal(0, a.Next(0));
    }

    [Theory]
    [InlineData(8.5f, 8)]
    [InlineData(69.5f, 70)]
    [InlineData(-2.5f, -2)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.4999f, 2)]
    [InlineData(-0.51f, -1)]
    public void Rounding_to_nearest_takes_halves_to_even(float value, int expected) =>
        Assert.Equal(expected, Mathf.RoundToInt(value));
}
