/*
 * Tests how ThrowPacing speeds up while a player stays in an area: more units per throw, shorter
 * waits and more flying models. Stay plays the part of the area: it advances the pacing tick by
 * tick, notes each throw that falls due and then reports it as made. Each test calls Reset before
 * the first tick, and a second Reset must bring back the slow start.
 */
using Hollowmere.Buildings;

namespace Hollowmere.Tests.Buildings;

/// <summary>The intake's pace on its own: ticks of the physics step, no scene.</summary>
public class ThrowPacingTests
{
    private const float TICK = 0.02f;

    /// <summary>Stays in the area until <paramref name="throws"/> throws were made: the units, the tick and the wait of each.</summary>
    private static List<(int Units, int Tick, float Interval)> Stay(ThrowPacing pacing, int throws)
    {
        var made = new List<(int, int, float)>();
        // Ticks count from 1, so a noted tick equals the ticks passed so far. Asking for 0 throws
        // returns at once with an empty list.
        for (int tick = 1; made.Count < throws; tick++)
        {
            if (!pacing.Advance(TICK)) continue;
            // Noted before Thrown is called, because Thrown moves units and wait on to the next
            // throw.
            made.Add((pacing.Value, tick, pacing.Interval));
            pacing.Thrown();
        }
        return made;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(14, 1)]
    [InlineData(15, 2)]
    [InlineData(16, 3)]
    [InlineData(22, 9)]
    [InlineData(23, 10)]
    [InlineData(40, 10)]
    public void ThrowsCarryOneUnitFourteenTimesThenOneMoreEachUpToTen(int throwNumber, int units)
    {
        var pacing = new ThrowPacing();
        pacing.Reset();
        // From the fifteenth throw the units are the throw number less 13, up to 10: throw 22
        // carries 9, and both 23 and 40 carry 10.
        Assert.Equal(units, Stay(pacing, throwNumber)[^1].Units);
    }

    [Fact]
    public void TheWaitShrinksFromFifteenHundredthsToItsFloorAtTheTwentyEighthThrow()
    {
        var pacing = new ThrowPacing();
        pacing.Reset();
        var made = Stay(pacing, 30);
        // Ticks between a throw and the one before it; the first is measured from the start. Throw
        // n sits at index n - 1.
        int Gap(int throwNumber) => made[throwNumber - 1].Tick - (throwNumber > 1 ? made[throwNumber - 2].Tick : 0);

        Assert.Equal(ThrowPacing.RESOURCE_TAKE_INTERVAL, made[0].Interval);
        Assert.Equal(8, Gap(1)); // 0.15 s is reached on the eighth physics tick
        Assert.True(made[26].Interval > ThrowPacing.MIN_TAKE_INTERVAL);
        Assert.Equal(ThrowPacing.MIN_TAKE_INTERVAL, made[27].Interval);
        Assert.Equal(3, Gap(30));
        // Equal gaps are allowed: the gap falls only from 8 ticks to 3 over thirty throws, so
        // neighbours must often match.
        for (int i = 2; i <= 30; i++) Assert.True(Gap(i) <= Gap(i - 1), $"throw {i} came later than the one before");
    }

    [Fact]
    public void ResettingStartsOverAtOneUnitEveryFifteenHundredths()
    {
        var pacing = new ThrowPacing();
        pacing.Reset();
        Stay(pacing, 25);
        Assert.Equal(10, pacing.Value);

        pacing.Reset();
        Assert.Equal(1, pacing.Value);
        Assert.Equal(ThrowPacing.RESOURCE_TAKE_INTERVAL, pacing.Interval);
        Assert.Equal(1f, pacing.VisualMax);
        Assert.Equal(2, Stay(pacing, 15)[^1].Units); // the fifteenth throw after a reset carries two again
    }

    [Theory]
    [InlineData(0, 0f, 1)]
    [InlineData(0, 0.99f, 1)]
    [InlineData(3, 0f, 1)]
    [InlineData(3, 0.99f, 2)]
    [InlineData(10, 0.99f, 2)]
    [InlineData(10, 0.5f, 2)]
    [InlineData(10, 0.2f, 1)]
    public void FlyingModelsPerTypeGrowFromOneToTwo(int throwsBefore, float random01, int models)
    {
        var pacing = new ThrowPacing();
        pacing.Reset();
        Stay(pacing, throwsBefore);
        Assert.InRange(pacing.VisualMax, 1f, ThrowPacing.VISUAL_MAX_CAP);
        // The random number is passed in, which makes the result repeatable. After ten throws 0.5
        // already gives two models, while 0.2 still gives one.
        Assert.Equal(models, pacing.VisualCount(random01));
    }
}
