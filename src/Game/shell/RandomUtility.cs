using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Orvco.Utility;

/// <summary>Tells whether an item's running weight sum passes a draw.</summary>
public delegate bool ComparerWidget<T>(T item, float widget);

/// <summary>Draws from freshly seeded generators, weighted picks over running sums, and list shuffles.</summary>
public static class RandomUtility
{
    private static readonly ComparerWidget<float> s_SumPasses = static (sum, widget) => sum > widget;

    /// <summary>An int in [minA, maxB), or -1 when minA ≥ maxB.</summary>
    public static int Random(int minA, int maxB)
    {
        if (minA >= maxB)
        {
            return -1;
        }

        return new System.Random(NewSeed()).Next(minA, maxB);
    }

    /// <summary>
    /// A float in [minA, maxB], both ends included, or -1 unless minA &lt; maxB. Re-seeds the shared generator
    /// first, so its later draws anywhere in the game continue from that seed.
    /// </summary>
    public static float Random(float minA, float maxB)
    {
        if (!(minA < maxB))
        {
            return -1;
        }

        ISharedRandomSource source = SharedRandom.Source;
        source.Reseed(NewSeed());
        return source.RangeInclusive(minA, maxB);
    }

    /// <summary>
    /// Index of the first item whose running sum passes a draw between the two bounds (in either order), or -1
    /// for an absent or empty list, an absent comparison, or no item passing. Equal bounds draw -1.
    /// </summary>
    public static int GetLinearRandomWidget<T>(List<T>? list, float leftWidget, float rightWidget, ComparerWidget<T>? comparerWidget) =>
        PickBetween(list, leftWidget, rightWidget, comparerWidget);

    /// <summary>As the bounded pick, drawing between 0 and totalWidget.</summary>
    public static int GetLinearRandomWidget<T>(List<T>? list, float totalWidget, ComparerWidget<T>? comparerWidget) =>
        PickBelow(list, totalWidget, comparerWidget);

    public static int GetLinearRandomWidget<T>(T[]? list, float leftWidget, float rightWidget, ComparerWidget<T>? comparerWidget) =>
        PickBetween(list, leftWidget, rightWidget, comparerWidget);

    public static int GetLinearRandomWidget<T>(T[]? list, float totalWidget, ComparerWidget<T>? comparerWidget) =>
        PickBelow(list, totalWidget, comparerWidget);

    /// <summary>Pick over running sums: the first entry greater than a draw in [0, totalWidget).</summary>
    public static int GetLinearRandomWidget(float[]? list, float totalWidget) =>
        PickBelow(list, totalWidget, s_SumPasses);

    /// <summary>Pick over running sums whose last entry is the total.</summary>
    public static int GetLinearRandomWidget(float[]? list) =>
        list is { Length: > 0 } ? PickBelow(list, list[^1], s_SumPasses) : -1;

    public static int GetLinearRandomWidget(List<float>? list, float totalWidget) =>
        PickBelow(list, totalWidget, s_SumPasses);

    public static int GetLinearRandomWidget(List<float>? list) =>
        list is { Count: > 0 } ? PickBelow(list, list[^1], s_SumPasses) : -1;

    /// <summary>
    /// A draw over whole-number weights on the framework's generator: the 1-based position of the entry drawn, or 0 when
    /// every weight is 0 or one is negative (logged).
    /// </summary>
    public static int GetWeightIndex(List<int> weight)
    {
        long sum = 0;
        foreach (int w in weight)
        {
            if (w < 0)
            {
                Platform.Log.Info("随机出错");
                return 0;
            }

            sum += w;
        }

        if (sum == 0)
        {
            return 0;
        }

        int r = OrvFramework.Utility.Random.GetRandom(1, (int)Math.Min(sum + 1, int.MaxValue));
        long running = 0;
        for (int i = 0; i < weight.Count; i++)
        {
            running += weight[i];
            if (running >= r)
            {
                return i + 1;
            }
        }

        return 0;
    }

    /// <summary>Shuffles the list in place (Fisher–Yates) and returns it.</summary>
    public static List<T> ListRandom<T>(List<T> myList) => ListRandom(myList, new System.Random(NewSeed()));

    internal static List<T> ListRandom<T>(List<T> myList, System.Random random)
    {
        ArgumentNullException.ThrowIfNull(myList);
        for (int i = myList.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            if (j != i)
            {
                (myList[i], myList[j]) = (myList[j], myList[i]);
            }
        }

        return myList;
    }

    /// <summary>Index of the first item that passes the draw, or -1.</summary>
    internal static int PickAt<T>(IReadOnlyList<T> list, float widget, ComparerWidget<T> comparerWidget)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (comparerWidget(list[i], widget))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Four secure random bytes plus the last eight digits of the local tick count.</summary>
    /// <summary>
    /// Makes every fresh seed of this engine come from one generator seeded with <paramref name="seed"/>, so a scripted
    /// life replays draw for draw; a game never calls it and keeps its unpredictable seeds.
    /// </summary>
    public static void UseFixedSeeds(int seed) => Platform.EngineLocal<FixedSeeds>.Value.Source = new System.Random(seed);

    internal static int NewSeed()
    {
        if (Platform.EngineLocal<FixedSeeds>.Value.Source is { } fixedSeeds)
        {
            return fixedSeeds.Next();
        }

        Span<byte> bytes = stackalloc byte[4];
        RandomNumberGenerator.Fill(bytes);
        int secure = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        int clock = (int)(LocalClock.Now().Ticks % 100_000_000);
        return unchecked(secure + clock);
    }

    private static int PickBelow<T>(IReadOnlyList<T>? list, float totalWidget, ComparerWidget<T>? comparerWidget) =>
        PickBetween(list, 0, totalWidget, comparerWidget);

    private static int PickBetween<T>(IReadOnlyList<T>? list, float leftWidget, float rightWidget, ComparerWidget<T>? comparerWidget)
    {
        if (list is not { Count: > 0 } || comparerWidget is null)
        {
            return -1;
        }

        float low = Math.Min(leftWidget, rightWidget);
        float high = Math.Max(leftWidget, rightWidget);

        // Without room between the bounds (no weight at all) the draw is -1, which the first running sum passes.
        float widget = Random(low, high);
        if (low < high && widget >= high)
        {
            // The draw includes its upper bound, which would pass no running sum: keep it just below.
            widget = MathF.BitDecrement(high);
        }

        return PickAt(list, widget, comparerWidget);
    }

    private sealed class FixedSeeds
    {
        public System.Random? Source;
    }
}
