/*
 * Checks the percentage rule of EncounterChance by swapping the shared GameRandom.Source for a
 * source that returns one chosen draw, so each row has a fixed outcome. The row (50, 50) succeeds
 * and (50, 51) fails.
 */
using Brakmoor.Platform;
using Brakmoor.Run;

namespace Brakmoor.Tests.Run;

public sealed class EncounterChanceTests
{
    /// <summary>Hands out the one draw given; the rule draws 1 to 100.</summary>
    private sealed class FixedDraw(int draw) : IRandomSource
    {
        /// <summary>
        /// Keeps the bounds of the last request, so the test can check the range asked for.
        /// </summary>
        public int min, max;
        public float NextValue() => 0f;

        public int NextInt(int minInclusive, int maxExclusive)
        {
            (min, max) = (minInclusive, maxExclusive);
            return draw;
        }
    }

    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(0, 100, false)]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(50, 50, true)]
    [InlineData(50, 51, false)]
    [InlineData(99, 99, true)]
    [InlineData(99, 100, false)]
    [InlineData(100, 1, true)]
    [InlineData(100, 100, true)]
    public void A_chance_succeeds_when_the_percentage_is_at_least_the_draw_of_1_to_100(int percent, int draw, bool succeeds)
    {
        // GameRandom.Source is static, so the finally block restores it even when an assertion
        // throws.
        var before = GameRandom.Source;
        var source = new FixedDraw(draw);
        GameRandom.Source = source;
        try
        {
            Assert.Equal(succeeds, EncounterChance.IsChanceSuccessful(percent));
            // The upper bound is exclusive, so 101 lets 100 be drawn.
            Assert.Equal((1, 101), (source.min, source.max));
        }
        finally
        {
            GameRandom.Source = before;
        }
    }
}
