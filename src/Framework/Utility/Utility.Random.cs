namespace Framework;

public static partial class Utility
{
    /// <summary>The framework's generator. Main thread only; <see cref="SetSeed"/> makes a run repeatable.</summary>
    public static class Random
    {
        private static System.Random s_Random = new(System.Random.Shared.Next());

        public static void SetSeed(int seed) => s_Random = new System.Random(seed);

        public static int GetRandom() => s_Random.Next();
        public static int GetRandom(int maxValue) => s_Random.Next(maxValue);
        public static int GetRandom(int minValue, int maxValue) => s_Random.Next(minValue, maxValue);
        public static double GetRandomDouble() => s_Random.NextDouble();
        public static void GetRandomBytes(byte[] buffer) => s_Random.NextBytes(buffer);

        /// <summary>Picks <paramref name="count"/> distinct indices below <paramref name="total"/>, in ascending order.</summary>
        public static int[] RandomSelect(int count, int total)
        {
            if (total < 0 || count < 0 || count > total) throw new FrameworkException("Select count is invalid.");
            var result = new int[count];
            var chosen = 0;
            for (var i = 0; i < total && chosen < count; i++)
            {
                // Keep index i with probability (still to choose) / (indices left).
                if (s_Random.Next(total - i) < count - chosen) result[chosen++] = i;
            }
            return result;
        }
    }
}
