/*
 * Tests the ranges, weighted picks and shuffles of RandomUtility. Weighted picks work on running
 * sums: the first sum above the draw wins, so 1, 3, 6 stand for the weights 1, 2, 3. Where the
 * draws must be known, a SeamScope replaces the static shared generator, with EdgeSource for the
 * ends of the range or FixedSeedSource for a repeatable sequence; the collection keeps such swaps
 * from running beside other tests. Shuffle statistics instead pass in a seeded Random of their
 * own.
 */
using Orvco.Utility;

namespace Game.Tests.Shell;

[Collection(ShellSeamsCollection.Name)]
public class RandomUtilityTests
{
    /// <summary>
    /// Must ascend, because each entry's weight is its distance from the sum before it.
    /// </summary>
    private static readonly float[] Sums = [1, 3, 6];

    /// <summary>Always answers one end of the requested range; records what it was asked.</summary>
    private sealed class EdgeSource(bool upper) : ISharedRandomSource
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// The seed is left out of the record, so an expected call list does not have to know it.
        /// </summary>
        public void Reseed(int seed) => Calls.Add("reseed");

        public float RangeInclusive(float min, float max)
        {
            Calls.Add($"range {min} {max}");
            return upper ? max : min;
        }
    }

    /// <summary>A seeded generator that ignores re-seeding, so a run of picks is reproducible.</summary>
    private sealed class FixedSeedSource(int seed) : ISharedRandomSource
    {
        private readonly SystemRandomSource _inner = new(seed);

        public void Reseed(int seed)
        {
        }

        public float RangeInclusive(float min, float max) => _inner.RangeInclusive(min, max);
    }

    /// <summary>
    /// The upper bound is excluded, so equal bounds hold no value; reversed bounds are not swapped
    /// but refused too.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(7, 3)]
    public void Int_range_without_room_is_minus_one(int min, int max) => Assert.Equal(-1, RandomUtility.Random(min, max));

    [Fact]
    public void Int_range_excludes_its_upper_bound_and_reaches_every_value()
    {
        var seen = new HashSet<int>();
        // With seven possible values, 2,000 draws make it practically impossible to miss one by
        // chance. The range 0 to 1 has 0 as its sole value.
        for (int i = 0; i < 2_000; i++)
        {
            Assert.Equal(0, RandomUtility.Random(0, 1));
            seen.Add(RandomUtility.Random(-3, 4));
        }

        Assert.Equal([-3, -2, -1, 0, 1, 2, 3], seen.Order());
    }

    /// <summary>
    /// Equal bounds count as no room here too, although a float draw can return both ends. NaN
    /// compares false with everything and has to end in the same answer.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Float_range_without_room_is_minus_one(float min, float max) => Assert.Equal(-1f, RandomUtility.Random(min, max));

    [Fact]
    public void Float_range_reseeds_the_shared_generator_then_draws_with_both_bounds()
    {
        var source = new EdgeSource(upper: true);
        // The block ends the swap early, so the loop further down draws from the generator that
        // was in place before.
        using (new SeamScope(source: source))
        {
            Assert.Equal(2.5f, RandomUtility.Random(-1f, 2.5f));
        }

        // Compares order as well as content: one reseed, then one draw with the bounds passed on
        // unchanged.
        Assert.Equal(["reseed", "range -1 2.5"], source.Calls);

        for (int i = 0; i < 1_000; i++)
        {
            float r = RandomUtility.Random(-1f, 2.5f);
            Assert.InRange(r, -1f, 2.5f);
        }
    }

    [Fact]
    public void Stand_in_generator_repeats_after_the_same_seed_and_stays_in_range()
    {
        // The two start from different seeds, so equal sequences later prove that Reseed replaces
        // the whole state.
        var a = new SystemRandomSource(1);
        var b = new SystemRandomSource(2);
        a.Reseed(42);
        b.Reseed(42);
        for (int i = 0; i < 1_000; i++)
        {
            float x = a.RangeInclusive(10f, 10.5f);
            Assert.Equal(x, b.RangeInclusive(10f, 10.5f));
            Assert.InRange(x, 10f, 10.5f);
        }
    }

    /// <summary>
    /// The comparison is strict, so a draw equal to a sum moves on to the next entry: 1 gives index
    /// 1 and 3 gives index 2. At 6 no sum is greater, and the answer is -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.99f, 0)]
    [InlineData(1f, 1)]
    [InlineData(2.99f, 1)]
    [InlineData(3f, 2)]
    [InlineData(5.99f, 2)]
    [InlineData(6f, -1)]
    public void Pick_takes_the_first_running_sum_above_the_draw(float draw, int expected) =>
        Assert.Equal(expected, RandomUtility.PickAt(Sums, draw, static (sum, r) => sum > r));

    /// <summary>Every overload over the running sums 1, 3, 6 (as items of a record for the generic ones).</summary>
    public static IEnumerable<Func<int>> AllOverloads()
    {
        var items = Sums.Select(s => new Weighted(s)).ToList();
        ComparerWidget<Weighted> passes = static (item, r) => item.Sum > r;
        yield return () => RandomUtility.GetLinearRandomWidget(items, 0f, 6f, passes);
        // The bounds are given high to low, yet the same picks are expected, so their order must
        // not matter.
        yield return () => RandomUtility.GetLinearRandomWidget(items, 6f, 0f, passes);
        yield return () => RandomUtility.GetLinearRandomWidget(items, 6f, passes);
        yield return () => RandomUtility.GetLinearRandomWidget(items.ToArray(), 0f, 6f, passes);
        yield return () => RandomUtility.GetLinearRandomWidget(items.ToArray(), 6f, passes);
        yield return () => RandomUtility.GetLinearRandomWidget(Sums, 6f);
        // No total is passed here, so the range has to come from the sums themselves, whose last
        // entry is 6.
        yield return () => RandomUtility.GetLinearRandomWidget(Sums);
        yield return () => RandomUtility.GetLinearRandomWidget(Sums.ToList(), 6f);
        yield return () => RandomUtility.GetLinearRandomWidget(Sums.ToList());
    }

    private sealed record Weighted(float Sum);

    /// <summary>
    /// The upper end is the hard case. A draw of 6 is possible because the range includes it, and
    /// PickAt alone answers -1 for it, but an overload must return the last index, 2.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Every_overload_picks_at_both_ends_of_the_draw_and_never_misses(bool upper, int expected)
    {
        // Stays in force until the test ends, since the overloads draw only when Assert.All
        // invokes them.
        using var _ = new SeamScope(source: new EdgeSource(upper));
        Assert.All(AllOverloads(), pick => Assert.Equal(expected, pick()));
    }

    [Fact]
    public void Every_overload_picks_in_proportion_to_the_weights()
    {
        using var _ = new SeamScope(source: new FixedSeedSource(20240301));
        foreach (Func<int> pick in AllOverloads())
        {
            // Of 30,000 picks, 5,000, 10,000 and 15,000 are expected; the limits below allow 10%
            // either way.
            var counts = new int[3];
            for (int i = 0; i < 30_000; i++)
            {
                // A missed pick would return -1 and throw here, so the loop also checks that each
                // draw finds an entry.
                counts[pick()]++;
            }

            // Weights 1, 2, 3 of 6.
            Assert.InRange(counts[0], 4_500, 5_500);
            Assert.InRange(counts[1], 9_000, 11_000);
            Assert.InRange(counts[2], 13_500, 16_500);
        }
    }

    [Fact]
    public void Unusable_input_is_no_pick()
    {
        ComparerWidget<float> passes = static (sum, r) => sum > r;
        float[] sums = [1, 3, 6];
        // The casts on null only select the overload. A missing or empty list and a missing
        // comparer mean there is nothing to choose from, which differs from the next test, where
        // entries exist.
        Assert.All(
            new Func<int>[]
            {
                () => RandomUtility.GetLinearRandomWidget(new List<float>(), 0f, 6f, passes),
                () => RandomUtility.GetLinearRandomWidget((List<float>?)null, 6f, passes),
                () => RandomUtility.GetLinearRandomWidget(Array.Empty<float>(), 0f, 6f, passes),
                () => RandomUtility.GetLinearRandomWidget((float[]?)null, 6f, passes),
                () => RandomUtility.GetLinearRandomWidget(Array.Empty<float>()),
                () => RandomUtility.GetLinearRandomWidget((float[]?)null),
                () => RandomUtility.GetLinearRandomWidget(new List<float>()),
                () => RandomUtility.GetLinearRandomWidget(new List<float>(), 6f),
                () => RandomUtility.GetLinearRandomWidget(sums, 0f, 6f, null),
            },
            pick => Assert.Equal(-1, pick()));
    }

    [Fact]
    public void No_weight_at_all_or_no_room_to_draw_picks_the_first_entry()
    {
        // The draw is then -1 (or at most 0), which every running sum passes: table draws always get a row.
        ComparerWidget<float> passes = static (sum, r) => sum > r;
        float[] sums = [1, 3, 6];
        // For the sums 0, 0 the range 0 to 0 draws -1, and 0 > -1 holds at index 0. A draw of 0
        // would fail the strict comparison and pick nothing.
        Assert.All(
            new Func<int>[]
            {
                () => RandomUtility.GetLinearRandomWidget(sums, 0f),
                () => RandomUtility.GetLinearRandomWidget(sums, -6f),
                () => RandomUtility.GetLinearRandomWidget(sums, 3f, 3f, passes),
                () => RandomUtility.GetLinearRandomWidget(new float[] { 0, 0 }),
                () => RandomUtility.GetLinearRandomWidget(new List<float> { 0, 0, 0 }),
                () => RandomUtility.GetLinearRandomWidget(sums, float.NaN),
            },
            pick => Assert.Equal(0, pick()));
    }

    [Fact]
    public void Shuffle_of_tiny_lists_returns_the_same_list_unchanged()
    {
        var empty = new List<int>();
        var one = new List<int> { 7 };
        // The same reference comes back, so callers may use either the argument or the result.
        Assert.Same(empty, RandomUtility.ListRandom(empty));
        Assert.Same(one, RandomUtility.ListRandom(one));
        Assert.Empty(empty);
        Assert.Equal([7], one);
    }

    [Fact]
    public void Shuffle_keeps_every_element()
    {
        var list = Enumerable.Range(0, 50).ToList();
        Assert.Same(list, RandomUtility.ListRandom(list));
        // Sorting before comparing makes a lost or doubled element visible whatever the order.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
    }

    [Fact]
    public void Shuffle_gives_every_order_equally_often()
    {
        // A fixed seed passed in directly makes the counts the same on each run, without swapping
        // the shared generator.
        var random = new Random(12345);
        var counts = new Dictionary<string, int>();
        const int runs = 60_000;
        for (int i = 0; i < runs; i++)
        {
            string order = string.Concat(RandomUtility.ListRandom(new List<int> { 0, 1, 2 }, random));
            counts[order] = counts.GetValueOrDefault(order) + 1;
        }

        // Three elements have 3! = 6 orders, so each should come up about 10,000 times, give or
        // take 10%.
        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, n => Assert.InRange(n, runs / 6 * 0.9, runs / 6 * 1.1));

        // With two elements the first should stay in place half the time. A shuffle that always
        // moved an element elsewhere would give 0 here.
        int kept = 0;
        for (int i = 0; i < 10_000; i++)
        {
            kept += RandomUtility.ListRandom(new List<int> { 0, 1 }, random)[0] == 0 ? 1 : 0;
        }

        Assert.InRange(kept, 4_500, 5_500);
    }

    [Fact]
    public void Shuffle_puts_each_element_at_each_place_equally_often()
    {
        var random = new Random(777);
        const int size = 8, runs = 40_000;
        // Indexed by element, then by place. Each of the 64 cells should reach 40,000 / 8 = 5,000,
        // within 10%.
        var counts = new int[size, size];
        for (int i = 0; i < runs; i++)
        {
            var list = RandomUtility.ListRandom(Enumerable.Range(0, size).ToList(), random);
            for (int place = 0; place < size; place++)
            {
                counts[list[place], place]++;
            }
        }

        foreach (int n in counts)
        {
            Assert.InRange(n, runs / size * 0.9, runs / size * 1.1);
        }
    }
}
