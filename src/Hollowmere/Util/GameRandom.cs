namespace Hollowmere.Util;

/// <summary>The shared random generator of random picks and points; only a non-zero seed reseeds it.</summary>
public static class GameRandom
{
    public static Random Shared { get; private set; } = new();

    /// <summary>
    /// The sound effects' picks (clip, pitch, delay): seeded with the run, so a seeded run sounds
    /// alike too, and apart from <see cref="Shared"/>, so a sound played never shifts the game's picks.
    /// </summary>
    public static Random Sounds { get; internal set; } = new();

    public static void Reseed(int seed)
    {
        Shared = new Random(seed);
        Sounds = new Random(seed ^ SOUNDS_SEED_MIX);
    }

    private const int SOUNDS_SEED_MIX = 0x5A17D0;

    /// <summary>Unseeded generators again, as a new process starts with.</summary>
    internal static void ResetForNewProcess()
    {
        Shared = new Random();
        Sounds = new Random();
    }

    /// <summary>A uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Shared.NextDouble() * (max - min);

    /// <summary>A uniform whole number from min to max, both inclusive.</summary>
    public static int RangeInclusive(int min, int max) => max <= min ? min : Shared.Next(min, max + 1);
}
