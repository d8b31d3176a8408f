namespace OrvFramework;

public static partial class Utility
{
    /// <summary>One shared generator, seeded from the UTC clock when first used; not locked (main thread only).</summary>
    public static class Random
    {
        private sealed class Generator
        {
            public System.Random Value = new((int)DateTime.UtcNow.Ticks);
        }

        // One generator per running engine.
        private static System.Random s_Random => Platform.EngineLocal<Generator>.Value.Value;

        public static void SetSeed(int seed)
        {
            Platform.EngineLocal<Generator>.Value.Value = new System.Random(seed);
        }

        /// <summary>A non-negative integer below <see cref="int.MaxValue"/>.</summary>
        public static int GetRandom() => s_Random.Next();

        /// <summary>An integer in [0, <paramref name="maxValue"/>).</summary>
        public static int GetRandom(int maxValue) => s_Random.Next(maxValue);

        /// <summary>An integer in [<paramref name="minValue"/>, <paramref name="maxValue"/>); equal bounds give the lower one.</summary>
        public static int GetRandom(int minValue, int maxValue) => s_Random.Next(minValue, maxValue);

        /// <summary>A double in [0, 1).</summary>
        public static double GetRandomDouble() => s_Random.NextDouble();

        public static void GetRandomBytes(byte[] buffer) => s_Random.NextBytes(buffer);
    }
}
