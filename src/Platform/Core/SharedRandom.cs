namespace Platform;

/// <summary>The engine's shared random generator, one per engine. Re-seedable so runs can be reproduced.</summary>
public static class SharedRandom
{
    private static Random s_detached = new(Environment.TickCount);

    private static Random s_random => Engine.Current?.Random ?? s_detached;

    /// <summary>Re-seeds the current engine's generator (the process's outside an engine).</summary>
    public static void Seed(int seed)
    {
        if (Engine.Current is { } engine) engine.Random = new Random(seed);
        else s_detached = new Random(seed);
    }

    /// <summary>An integer in [min, max); max not above min gives min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : s_random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both bounds included.</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        // NextDouble never returns 1, so stretch the unit range by one step to make the top bound reachable.
        double t = s_random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        if (t > 1) t = 1;
        return (float)(minInclusive + (maxInclusive - minInclusive) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
