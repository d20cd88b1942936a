/*
 * Passes each access on to the TimeState of World.Current, looked up afresh every time, so nothing
 * is stored here and a change of current world takes effect at once.
 */
namespace Hollowmere.Engine.Core;

/// <summary>Short access to the current world's clocks.</summary>
public static class Time
{
    private static TimeState State => World.Current.Time;

    public static float DeltaTime => State.DeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float FixedDeltaTime => State.FixedDeltaTime;
    public static double TimeSinceStart => State.Time;
    public static double UnscaledTime => State.UnscaledTime;
    public static double RealtimeSinceStartup => State.RealtimeSinceStartup;
    public static long UnixTimeSeconds => State.UnixTimeSeconds;
    public static int FrameCount => State.FrameCount;

    public static float TimeScale
    {
        get => State.TimeScale;
        // TimeState throws ArgumentOutOfRangeException for a negative scale; zero is accepted.
        set => State.TimeScale = value;
    }
}
