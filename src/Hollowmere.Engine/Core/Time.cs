namespace Hollowmere.Engine.Core;

/// <summary>
/// The clocks of a world. During a physics tick <see cref="DeltaTime"/> reads the fixed step, as
/// physics code expects.
/// </summary>
public sealed class TimeState
{
    public const float DEFAULT_FIXED_DELTA = 1f / 50f;

    private readonly ITimeSource _source;

    internal TimeState(ITimeSource source) => _source = source;

    /// <summary>Scaled seconds of this frame (the fixed step inside a physics tick).</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>The physics step: 0.02 s (50 Hz).</summary>
    public float FixedDeltaTime { get; set; } = DEFAULT_FIXED_DELTA;

    // The running totals are doubles: a float total loses a few seconds an hour (and minutes over
    // a long session), which timers, the autoplay summary and long runs would all feel. The
    // per-frame deltas stay floats.

    /// <summary>Scaled seconds since start (the physics clock inside a tick).</summary>
    public double Time { get; internal set; }

    public double UnscaledTime { get; internal set; }
    public double FixedTime { get; internal set; }

    /// <summary>Real seconds since the process started, including pauses.</summary>
    public double RealtimeSinceStartup => _source.RealtimeSinceStartup;

    public double UnixTime => _source.UnixTime;
    public long UnixTimeSeconds => (long)Math.Floor(_source.UnixTime);

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? throw new ArgumentOutOfRangeException(nameof(value), "Time scale cannot be negative.") : value;
    }

    /// <summary>The longest scaled frame the clocks accept, so a stall does not become a jump.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>At most this many physics ticks run in one frame; the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Frames per second the program aims at; the window loop honours it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public int FrameCount { get; internal set; }
    public int FixedStepCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator;
    internal float FrameDelta;
}
