/*
 * Checks the nickname generator: the sizes of its word lists, the fifteen-character limit, the
 * retries and the odds of its patterns. Several tests script the random draws, where the first
 * draw of a try picks the pattern and the next ones index the word lists in the order the words
 * are glued. IndexOfLength finds words whose lengths add up to a chosen total, and AllSpent then
 * shows that the scripted draws were used up. Tests that run on seeds save the shared
 * GameRandom.Source first and put it back in a finally block, so later tests see the source they
 * expect.
 */
using Brakmoor.Meta;
using Brakmoor.Platform;
using Brakmoor.Tests.Core;

namespace Brakmoor.Tests.Meta;

public sealed class NickNameGeneratorTests
{
    /// <summary>
    /// Gives the first index whose word has exactly this length. It throws when there is none, so
    /// an edited word list fails here with a clear message instead of feeding a meaningless index
    /// into the script.
    /// </summary>
    private static int IndexOfLength(IReadOnlyList<string> words, int length)
    {
        for (int i = 0; i < words.Count; i++)
            if (words[i].Length == length) return i;
        throw new InvalidOperationException($"No word of {length} characters in the list.");
    }

    [Fact]
    public void The_lists_hold_the_sizes_and_shapes_of_their_words()
    {
        Assert.Equal(120, NickNameGenerator.prefixes.Count);
        Assert.Equal(120, NickNameGenerator.mainNames.Count);
        Assert.Equal(45, NickNameGenerator.suffixes.Count);
        Assert.Equal(100, NickNameGenerator.uniqueNames.Count);
        // With these ranges three parts can reach 7 + 11 + 5 = 23 characters, which is why the
        // length limit needs retries.
        Assert.All(NickNameGenerator.prefixes, p => Assert.InRange(p.Length, 2, 7));
        Assert.All(NickNameGenerator.mainNames, m =>
        {
            Assert.InRange(m.Length, 3, 11);
            Assert.True(char.IsUpper(m[0]) && m.All(char.IsLetter), m);
        });
        Assert.All(NickNameGenerator.suffixes, s => Assert.InRange(s.Length, 1, 5));
        Assert.All(NickNameGenerator.uniqueNames, u => Assert.InRange(u.Length, 3, 16));
        // The test of the cut name needs a unique name of sixteen characters, one past the limit.
        Assert.Single(NickNameGenerator.uniqueNames, u => u.Length == 16);
        Assert.Equal(9, NickNameGenerator.prefixes.Count(p => p.EndsWith('_')));
        Assert.Equal(3, NickNameGenerator.prefixes.Count(p => p.EndsWith('.')));
        Assert.Equal(8, NickNameGenerator.uniqueNames.Count(u => u.Contains(' ')));
    }

    [Fact]
    public void No_handle_is_ever_longer_than_fifteen_characters()
    {
        var previous = GameRandom.Source;
        try
        {
            for (int seed = 0; seed < 3000; seed++)
            {
                string name = NickNameGenerator.GenerateNicknameWithSeed(seed);
                Assert.InRange(name.Length, 1, NickNameGenerator.MAX_NICKNAME_LENGTH);
            }
        }
        finally { GameRandom.Source = previous; }
    }

    [Fact]
    public void The_sixteen_character_unique_name_comes_out_as_its_first_fifteen()
    {
        int longest = IndexOfLength(NickNameGenerator.uniqueNames, 16);
        using var rng = new ScriptedRandomScope();
        // Pattern 4 takes a unique name whole. A single try is scripted, because a unique name
        // that is too long is cut and not drawn again.
        rng.Script.Ints(4, longest);
        Assert.Equal(NickNameGenerator.uniqueNames[longest][..15], NickNameGenerator.GenerateRandomNickname());
        Assert.True(rng.AllSpent);
    }

    [Fact]
    public void Sixteen_characters_in_three_parts_are_rejected_and_the_next_try_runs_while_fifteen_pass()
    {
        int prefix7 = IndexOfLength(NickNameGenerator.prefixes, 7);
        int main6 = IndexOfLength(NickNameGenerator.mainNames, 6);
        int main5 = IndexOfLength(NickNameGenerator.mainNames, 5);
        int suffix3 = IndexOfLength(NickNameGenerator.suffixes, 3);
        using var rng = new ScriptedRandomScope();
        // Pattern 0 with 7 + 6 + 3, then pattern 1 with 7 + 5 + 3.
        rng.Script.Ints(0, prefix7, main6, suffix3, 1, prefix7, main5, suffix3);
        string expected = NickNameGenerator.prefixes[prefix7] + NickNameGenerator.mainNames[main5] + NickNameGenerator.suffixes[suffix3];
        // Fifteen is the limit itself, so this case pins that a name of exactly that length is
        // accepted.
        Assert.Equal(15, expected.Length);
        Assert.Equal(expected, NickNameGenerator.GenerateRandomNickname());
        Assert.True(rng.AllSpent);
    }

    [Fact]
    public void Twenty_tries_all_too_long_fall_back_to_a_fresh_main_name()
    {
        int prefix7 = IndexOfLength(NickNameGenerator.prefixes, 7);
        int main11 = IndexOfLength(NickNameGenerator.mainNames, 11);
        int suffix3 = IndexOfLength(NickNameGenerator.suffixes, 3);
        using var rng = new ScriptedRandomScope();
        // The tries differ in how many draws they use, four for three parts and three for two, so
        // the script must match the pattern of each try.
        for (int i = 0; i < NickNameGenerator.MaxTries; i++)
        {
            // Alternate a too-long three-part name with a too-long prefix and main name (7 + 11 = 18).
            if (i % 2 == 0) rng.Script.Ints(0, prefix7, main11, suffix3);
            else rng.Script.Ints(2, prefix7, main11);
        }
        // The fallback takes one more draw, an index with no pattern before it. Index 17 shows
        // that the name is drawn anew and not kept from the last try.
        rng.Script.Ints(17);
        Assert.Equal(NickNameGenerator.mainNames[17], NickNameGenerator.GenerateRandomNickname());
        Assert.True(rng.AllSpent);
    }

    [Theory]
    [InlineData(2, "prefix main")]
    [InlineData(3, "main suffix")]
    [InlineData(5, "main")]
    public void Each_two_part_or_single_pattern_glues_its_words_with_nothing_between(int pattern, string shape)
    {
        using var rng = new ScriptedRandomScope();
        string expected = shape switch
        {
            "prefix main" => NickNameGenerator.prefixes[3] + NickNameGenerator.mainNames[4],
            "main suffix" => NickNameGenerator.mainNames[3] + NickNameGenerator.suffixes[4],
            _ => NickNameGenerator.mainNames[3],
        };
        // Index 3 goes to the first word and 4 to the second, so swapped words or draws would
        // show. The words there must fit the limit together, or the try would be rejected.
        rng.Script.Ints(pattern, 3);
        // Pattern 5 uses one word, so a second scripted draw would be left over and AllSpent would
        // fail.
        if (pattern != 5) rng.Script.Ints(4);
        Assert.Equal(expected, NickNameGenerator.GenerateRandomNickname());
        Assert.True(rng.AllSpent);
    }

    [Fact]
    public void The_same_seed_gives_the_same_handle_and_the_patterns_come_by_their_odds()
    {
        var previous = GameRandom.Source;
        try
        {
            string first = NickNameGenerator.GenerateNicknameWithSeed(1234);
            Assert.Equal(first, NickNameGenerator.GenerateNicknameWithSeed(1234));

            // The pattern draw is the first draw of a try: count how often it lands on each.
            var counts = new int[6];
            var recorder = new PatternCounter(new XorShiftRandomSource(99), counts);
            GameRandom.Source = recorder;
            const int names = 12000;
            for (int i = 0; i < names; i++) NickNameGenerator.GenerateRandomNickname();
            // Rejected tries draw a pattern again, so the shares are taken over tries and not over
            // the 12000 names.
            int tries = counts.Sum();
            // Patterns 0 and 1 are both three-part names and are counted together: 2 / 6 is about
            // 0.333, while each other pattern has 1 / 6, about 0.167. The fixed seed makes the
            // shares the same on each run.
            Assert.InRange((counts[0] + counts[1]) / (float)tries, 0.31f, 0.36f);
            for (int p = 2; p < 6; p++) Assert.InRange(counts[p] / (float)tries, 0.15f, 0.185f);
        }
        finally { GameRandom.Source = previous; }
    }

    /// <summary>Counts the draws over the six patterns (the only draw of range 0..6).</summary>
    private sealed class PatternCounter(IRandomSource inner, int[] counts) : IRandomSource
    {
        public float NextValue() => inner.NextValue();

        /// <summary>
        /// Passes the inner value on unchanged, so counting does not disturb the sequence. Draws
        /// are recognised by their range alone, so a word list of exactly six entries would be
        /// counted as patterns too.
        /// </summary>
        public int NextInt(int minInclusive, int maxExclusive)
        {
            int v = inner.NextInt(minInclusive, maxExclusive);
            if (minInclusive == 0 && maxExclusive == 6) counts[v]++;
            return v;
        }
    }
}
