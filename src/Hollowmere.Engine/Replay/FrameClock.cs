using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Replay;

/// <summary>
/// A clock that reads the same all frame: the times taken when the frame began (live) or the
/// times written in the recording (replay). Whatever the game asks of the clock during a frame,
/// a replay answers the same.
/// </summary>
public sealed class FrameClock : ITimeSource
{
    public FrameClock(double realtime, double unixTime)
    {
        RealtimeSinceStartup = realtime;
        UnixTime = unixTime;
    }

    public double RealtimeSinceStartup { get; private set; }
    public double UnixTime { get; private set; }

    internal void Set(double realtime, double unixTime)
    {
        // The process clock never goes back, whatever a damaged file says.
        RealtimeSinceStartup = Math.Max(RealtimeSinceStartup, realtime);
        UnixTime = unixTime;
    }
}
