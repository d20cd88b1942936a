using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Publisher;

/// <summary>Stand-in for the analytics events: it logs them and keeps their names in order.</summary>
public static class AnalyticEvents
{
    private static readonly List<string> _sent = new();

    public static IReadOnlyList<string> Sent => _sent;

    public static void LevelStart(int level)
    {
        var name = "level_start " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _sent.Add(name);
        Log.Info("[Analytics] " + name);
    }

    internal static void ResetStandIn() => _sent.Clear();
}
