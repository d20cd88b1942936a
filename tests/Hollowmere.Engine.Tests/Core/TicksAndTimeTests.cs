/*
 * Checks how frame time turns into physics ticks and how the clocks advance. Most tests set up a
 * TickCounter, run frames of a known length and compare tick counts and clocks with arithmetic
 * done by hand at 0.02 s a tick. Between them they cover different frame rates, a long stall, time
 * scaling, skipped real time and drift over an hour.
 */
using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.Tests.Core;

public class TicksAndTimeTests : EngineTestBase
{
    private sealed class TickCounter : Component
    {
        public int Fixed, Frames;
        public float LastFixedDelta, LastFrameDelta;
        /// <summary>
        /// Time.DeltaTime depends on the phase that reads it: the fixed step in here, the frame's
        /// length in Update.
        /// </summary>
        protected override void FixedUpdate() { Fixed++; LastFixedDelta = Time.DeltaTime; }
        protected override void Update() { Frames++; LastFrameDelta = Time.DeltaTime; }
    }

    /// <summary>
    /// Each row adds up to one second, which holds 1 / 0.02 = 50 ticks.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(1f / 144f, 144, 50)]
    public void PhysicsTicksRunAtFiftyHertzWhateverTheFrameRate(float frameTime, int frames, int expectedTicks)
    {
        Runner.FrameTime = frameTime;
        var c = new GameObject("c").AddComponent<TickCounter>();
        Runner.Step(frames);
        // Rounding in the summed frame times may leave the last tick just short of due, so 49 is
        // accepted.
        Assert.InRange(c.Fixed, expectedTicks - 1, expectedTicks);
        Assert.Equal(frames, c.Frames);
        Assert.Equal(0.02f, c.LastFixedDelta, 6);
        Assert.Equal(frameTime, c.LastFrameDelta, 6);
    }

    [Fact]
    public void ALongStallRunsAtMostTheCatchUpCapAndDropsTheBacklog()
    {
        // Raised above the hitch so that the frame's length is not clamped first, leaving the step
        // cap as the limit under test.
        World.Time.MaximumDeltaTime = 10f;
        var c = new GameObject("c").AddComponent<TickCounter>();
        Runner.Step(); // start
        int before = c.Fixed;
        World.Step(5f); // a five-second hitch would be 250 ticks
        Assert.Equal(World.Time.MaxFixedStepsPerFrame, c.Fixed - before);
        before = c.Fixed;
        World.Step(1f / 60f);
        Assert.InRange(c.Fixed - before, 0, 1); // the backlog did not carry over
    }

    [Fact]
    public void TimeScaleSlowsScaledClocksAndPhysicsButNotUnscaledOrRealTime()
    {
        var c = new GameObject("c").AddComponent<TickCounter>();
        World.Time.TimeScale = 0.5f;
        Runner.Step(60);
        Assert.Equal(0.5f, World.Time.Time, 3);
        Assert.Equal(1f, World.Time.UnscaledTime, 3);
        Assert.Equal(1.0, World.Time.RealtimeSinceStartup, 3);
        // One real second at half speed is 0.5 s of game time, or 25 ticks, less one for rounding.
        Assert.InRange(c.Fixed, 24, 25);

        World.Time.TimeScale = 0f;
        int ticks = c.Fixed;
        Runner.Step(60);
        Assert.Equal(ticks, c.Fixed);
        // Update still runs at scale zero: it has overwritten the earlier non-zero delta with 0.
        Assert.Equal(0f, c.LastFrameDelta);
        Assert.Throws<ArgumentOutOfRangeException>(() => World.Time.TimeScale = -1f);
    }

    [Fact]
    public void SkippingRealTimeMovesRealAndUnixClocksWithoutFrames()
    {
        long unix = World.Time.UnixTimeSeconds;
        Runner.Step(10);
        int frames = World.Time.FrameCount;
        Runner.SkipRealTime(1800);
        Assert.Equal(frames, World.Time.FrameCount);
        Assert.Equal(1800.0 + 10.0 / 60.0, World.Time.RealtimeSinceStartup, 3);
        // The ten frames add only a sixth of a second, too little to show in whole seconds here.
        Assert.Equal(unix + 1800, World.Time.UnixTimeSeconds);
        Assert.Equal(10f / 60f, World.Time.Time, 4); // the game clock did not jump
    }

    [Fact]
    public void AnHourOfFramesAddsUpToAnHourOnEveryClock()
    {
        var c = new GameObject("c").AddComponent<TickCounter>();
        Runner.Step(60 * 3600);
        Assert.Equal(3600.0, World.Time.UnscaledTime, 3);
        Assert.Equal(3600.0, World.Time.Time, 3);
        // Fixed time moves in steps of 0.02 s and can trail by a tick, hence the looser tolerance.
        Assert.Equal(3600.0, World.Time.FixedTime, 1);
        Assert.InRange(c.Fixed, 3600 * 50 - 1, 3600 * 50); // no tick lost to rounding in the accumulator
    }
}
