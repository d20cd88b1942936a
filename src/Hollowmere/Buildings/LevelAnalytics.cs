using System.Globalization;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Publisher;

namespace Hollowmere.Buildings;

/// <summary>The level events of building level-ups: sent to analytics, and noted in the log for following a session.</summary>
public static class LevelAnalytics
{
    public static void LevelComplete(int level)
    {
        Log.Info("[Analytics] level_complete " + level.ToString(CultureInfo.InvariantCulture));
        AnalyticEvents.LevelComplete(level);
    }

    public static void LevelStart(int level)
    {
        Log.Info("[Analytics] level_start " + level.ToString(CultureInfo.InvariantCulture));
        AnalyticEvents.LevelStart(level);
    }
}
