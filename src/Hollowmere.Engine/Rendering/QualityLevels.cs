using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// The graphics quality levels the program offers, lowest first, and the one in force. The
/// renderer reads the level (and the shader keyword the game sets with it); the game chooses it.
/// </summary>
public static class QualityLevels
{
    public static readonly IReadOnlyList<string> Names = ["Low", "High"];

    public static int Count => Names.Count;

    // The level belongs to the world that runs with it.
    private sealed class Values
    {
        public int Current = 1;
        public int VSyncCount = 1;
        public Action<int>? Changed;
    }

    private static Values S => World.Current.Service<Values>();

    /// <summary>The level in force, 0 to <see cref="Count"/> − 1; high until the game chooses.</summary>
    public static int Current => S.Current;

    /// <summary>0 lets the program run as fast as the target frame rate allows; 1 waits for the screen.</summary>
    public static int VSyncCount { get => S.VSyncCount; set => S.VSyncCount = value; }

    public static event Action<int>? Changed
    {
        add => S.Changed += value;
        remove => S.Changed -= value;
    }

    public static void Set(int level)
    {
        level = Math.Clamp(level, 0, Count - 1);
        var s = S;
        if (level == s.Current) return;
        s.Current = level;
        s.Changed?.Invoke(level);
    }

    public static void Reset() => World.Current.Replace(new Values());
}
