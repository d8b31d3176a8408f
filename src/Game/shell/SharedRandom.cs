namespace Orvco.Utility;

/// <summary>A random generator that can be re-seeded and draws floats with both bounds included.</summary>
public interface ISharedRandomSource
{
    void Reseed(int seed);

    /// <summary>A float drawn uniformly from [min, max], both ends included.</summary>
    float RangeInclusive(float min, float max);
}

/// <summary>
/// The one random generator shared by the whole game: the engine's own (<see cref="Platform.SharedRandom"/>).
/// Tests may put another <see cref="Source"/> in its place.
/// </summary>
public static class SharedRandom
{
    private sealed class Holder
    {
        public ISharedRandomSource Source = new EngineRandomSource();
    }

    /// <summary>The running engine's source.</summary>
    public static ISharedRandomSource Source
    {
        get => Platform.EngineLocal<Holder>.Value.Source;
        set => Platform.EngineLocal<Holder>.Value.Source = value ?? throw new ArgumentNullException(nameof(value));
    }
}

/// <summary>The engine's shared generator behind <see cref="ISharedRandomSource"/>.</summary>
public sealed class EngineRandomSource : ISharedRandomSource
{
    public void Reseed(int seed) => Platform.SharedRandom.Seed(seed);

    public float RangeInclusive(float min, float max) =>
        min <= max ? Platform.SharedRandom.Range(min, max) : Platform.SharedRandom.Range(max, min);
}

/// <summary>System.Random behind <see cref="ISharedRandomSource"/>.</summary>
public sealed class SystemRandomSource : ISharedRandomSource
{
    // 2^24 steps keep every draw exactly representable as a float fraction of the span.
    private const int Steps = 1 << 24;

    private System.Random _random;

    public SystemRandomSource(int seed) => _random = new System.Random(seed);

    public void Reseed(int seed) => _random = new System.Random(seed);

    public float RangeInclusive(float min, float max)
    {
        float unit = _random.Next(Steps + 1) / (float)Steps;
        float value = min + (max - min) * unit;
        // Rounding may step past either bound.
        return Math.Clamp(value, Math.Min(min, max), Math.Max(min, max));
    }
}
