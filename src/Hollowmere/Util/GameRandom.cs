namespace Hollowmere.Util;

/// <summary>The shared random generator of random picks and points; only a non-zero seed reseeds it.</summary>
public static class GameRandom
{
    public static Random Shared { get; private set; } = new();

    public static void Reseed(int seed) => Shared = new Random(seed);

    /// <summary>An unseeded generator again, as a new process starts with.</summary>
    internal static void ResetForNewProcess() => Shared = new Random();

    /// <summary>A uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Shared.NextDouble() * (max - min);

    /// <summary>A uniform whole number from min to max, both inclusive.</summary>
    public static int RangeInclusive(int min, int max) => max <= min ? min : Shared.Next(min, max + 1);
}
