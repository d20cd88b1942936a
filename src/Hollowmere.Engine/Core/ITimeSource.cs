using System.Diagnostics;

namespace Hollowmere.Engine.Core;

/// <summary>Where real time comes from: the machine's clocks in the window, a simulation headless.</summary>
public interface ITimeSource
{
    /// <summary>Real seconds since the process started.</summary>
    double RealtimeSinceStartup { get; }

    /// <summary>Wall-clock time as Unix seconds (with fraction).</summary>
    double UnixTime { get; }
}

public sealed class SystemTimeSource : ITimeSource
{
    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();

    public double RealtimeSinceStartup => _stopwatch.Elapsed.TotalSeconds;
    public double UnixTime => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
}

/// <summary>
/// A clock that only moves when told to: each headless frame advances it by the frame time, and a
/// test can skip ahead (an 1800-second absence) without sleeping.
/// </summary>
public sealed class SimulatedTimeSource : ITimeSource
{
    public SimulatedTimeSource(double unixTimeAtStart = 1_767_225_600) => UnixTimeAtStart = unixTimeAtStart;

    public double UnixTimeAtStart { get; set; }
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Moves the wall clock without moving the process clock, as a player changing the device time does.</summary>
    public double WallClockOffset { get; set; }

    public double UnixTime => UnixTimeAtStart + RealtimeSinceStartup + WallClockOffset;

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "Time only moves forward.");
        RealtimeSinceStartup += seconds;
    }
}
