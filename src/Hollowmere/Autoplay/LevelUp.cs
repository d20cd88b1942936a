using System.Globalization;

namespace Hollowmere.Autoplay;

/// <summary>One building's new level as the bot saw it, with the run's counts at that moment.</summary>
public sealed record LevelUp(string Building, int Level, double SimulatedSeconds, int FollowersConverted, int Trades)
{
    /// <summary>The line the run's log prints for it.</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture, $"level-up: {Building} {Level} at {SimulatedSeconds:F1} s");
}
