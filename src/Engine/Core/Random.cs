namespace Engine.Core;

/// <summary>The one seedable random source of the game. Main thread only.</summary>
public static class Random
{
    private static System.Random _rng = new(Environment.TickCount);

    /// <summary>The seed an engine reset starts from, so runs after a reset draw the same numbers.</summary>
    internal const int ResetSeed = 0;

    /// <summary>Restarts the sequence; the same seed gives the same numbers.</summary>
    public static void InitState(int seed) => _rng = new System.Random(seed);

    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        // NextDouble never returns 1.0, so stretch [0, 2^53) over [0, 1] to include the top end.
        double t = (_rng.NextInt64(0, (1L << 53) + 1)) / (double)(1L << 53);
        return (float)(min + (max - min) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    internal static void Reset() => InitState(ResetSeed);
}
