using Hollowmere.Engine.Core;

namespace Hollowmere.Util;

/// <summary>
/// The game clock in whole Unix seconds: the wall clock once, at first use, then the process's
/// real time since start. It never goes back and ignores changes of the device clock while the
/// game runs.
/// </summary>
public static class GameTime
{
    private static long offset;
    private static bool initialized;
    private static double lastSince;
    private static long lastTime;

    public static long Now
    {
        get
        {
            double since = World.Current.Time.RealtimeSinceStartup;
            if (!initialized)
            {
                initialized = true;
                offset = GameUtils.GetTimestamp() - RoundSeconds(since);
                // Taking the value now means a first read at real time 0 is today, not the epoch.
                lastSince = since;
                lastTime = offset + RoundSeconds(since);
                return lastTime;
            }
            if (since <= lastSince) return lastTime;
            lastSince = since;
            lastTime = offset + RoundSeconds(since);
            return lastTime;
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
        offset += seconds;
        lastTime += seconds;
    }

    // Nearest whole second, halves to even.
    private static long RoundSeconds(double seconds) => (long)Math.Round(seconds, MidpointRounding.ToEven);

    /// <summary>Forgets the clock, as a new process would; for a restart in one process.</summary>
    internal static void ResetForNewProcess()
    {
        offset = 0;
        initialized = false;
        lastSince = 0;
        lastTime = 0;
    }
}
