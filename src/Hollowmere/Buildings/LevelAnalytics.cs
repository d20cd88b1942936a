using System.Globalization;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Publisher;

namespace Hollowmere.Buildings;

/// <summary>The level events of a level-up. Stand-in: the analytics have no level-complete event yet, so it is logged.</summary>
public static class LevelAnalytics
{
    public static void LevelComplete(int level) => Log.Info("[Analytics] level_complete " + level.ToString(CultureInfo.InvariantCulture));

    public static void LevelStart(int level) => AnalyticEvents.LevelStart(level);
}
