namespace Hollowmere.Engine.Rendering;

/// <summary>
/// The graphics quality levels the program offers, lowest first, and the one in force. The
/// renderer reads the level (and the shader keyword the game sets with it); the game chooses it.
/// </summary>
public static class QualityLevels
{
    public static readonly IReadOnlyList<string> Names = ["Low", "High"];

    public static int Count => Names.Count;

    /// <summary>The level in force, 0 to <see cref="Count"/> − 1; high until the game chooses.</summary>
    public static int Current { get; private set; } = 1;

    /// <summary>0 lets the program run as fast as the target frame rate allows; 1 waits for the screen.</summary>
    public static int VSyncCount { get; set; } = 1;

    public static event Action<int>? Changed;

    public static void Set(int level)
    {
        level = Math.Clamp(level, 0, Count - 1);
        if (level == Current) return;
        Current = level;
        Changed?.Invoke(level);
    }

    public static void Reset()
    {
        Current = 1;
        VSyncCount = 1;
        Changed = null;
    }
}
