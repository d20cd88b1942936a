using Hollowmere.Engine.Core;

namespace Hollowmere.Util;

/// <summary>
/// The game clock in whole Unix seconds: the wall clock once, at first use, then the process's
/// real time since start. It never goes back and ignores changes of the device clock while the
/// game runs.
/// </summary>
public static class GameTime
{
    // The clock counts from its world's real time since start, so each world keeps its own.
    private sealed class Clock
    {
        public long Offset;
        public bool Initialized;
        public double LastSince;
        public long LastTime;
    }

    public static long Now
    {
        get
        {
            var world = World.Current;
            var c = world.Service<Clock>();
            double since = world.Time.RealtimeSinceStartup;
            if (!c.Initialized)
            {
                c.Initialized = true;
                c.Offset = GameUtils.GetTimestamp() - RoundSeconds(since);
                // Taking the value now means a first read at real time 0 is today, not the epoch.
                c.LastSince = since;
                c.LastTime = c.Offset + RoundSeconds(since);
                return c.LastTime;
            }
            if (since <= c.LastSince) return c.LastTime;
            c.LastSince = since;
            c.LastTime = c.Offset + RoundSeconds(since);
            return c.LastTime;
        }
    }

    /// <summary>
    /// Moves the clock forward (the developer menu's clock jump, to try regrowth and the
    /// long-absence reveal without waiting); it still never goes back.
    /// </summary>
    public static void Advance(long seconds)
    {
        if (seconds <= 0) return;
        _ = Now;
        var c = World.Current.Service<Clock>();
        c.Offset += seconds;
        c.LastTime += seconds;
    }

    // Nearest whole second, halves to even.
    private static long RoundSeconds(double seconds) => (long)Math.Round(seconds, MidpointRounding.ToEven);
}
