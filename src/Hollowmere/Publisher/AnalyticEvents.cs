namespace Hollowmere.Publisher;

/// <summary>The game's entry point for analytics level progress; the analytics level is the cauldron level.</summary>
public static class AnalyticEvents
{
    public static void LevelStart(int level) => Tarnwick.LevelStart(level, "");

    public static void LevelComplete(int level) => Tarnwick.LevelComplete(level, "");

    public static void Log(string message) { }
}
