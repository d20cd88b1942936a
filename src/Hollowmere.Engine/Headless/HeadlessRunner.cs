using Hollowmere.Engine.Core;
using Hollowmere.Engine.Storage;

namespace Hollowmere.Engine.Headless;

/// <summary>
/// Runs a world without a window: fixed frame times, simulated clocks. Tests and the autoplay
/// simulation step it; <see cref="SkipRealTime"/> models the game being away (an 1800-second
/// absence) without sleeping.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    public HeadlessRunner(float frameTime = 1f / 60f, IPreferenceStore? preferences = null, double unixTimeAtStart = 1_767_225_600)
    {
        FrameTime = frameTime;
        Clock = new SimulatedTimeSource(unixTimeAtStart);
        World = new World(Clock, preferences);
    }

    public World World { get; }
    public SimulatedTimeSource Clock { get; }
    public float FrameTime { get; set; }

    public void Step() => World.Step(FrameTime);

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameTime);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/> frames; false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Step(FrameTime);
        }
        return condition();
    }

    /// <summary>Moves real time and wall-clock time forward with no frames, as while the game is suspended.</summary>
    public void SkipRealTime(double seconds) => Clock.Advance(seconds);

    public void Dispose() => World.Dispose();
}
