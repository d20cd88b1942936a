/*
 * Feeds FrameStats known frame times and allocations, then checks its summary line and
 * percentiles.
 */
namespace Hollowmere.Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void SummaryLeavesOutTheWarmUpAndReportsMedianP99AndBytes()
    {
        var stats = new FrameStats(103);
        stats.Add(500.0, 90_000); // first frames: uploads and atlases, not counted
        stats.Add(400.0, 10_000);
        stats.Add(300.0, 0);
        for (int i = 1; i <= 100; i++) stats.Add(i, i == 50 ? 300 : 0);

        var line = stats.Summary(warmUp: 3, width: 1280, height: 720);

        // Over the sorted samples 1 to 100 the median sits at index 0.5 * 99 = 49.5, giving 50.50,
        // and p99 at 98.01, giving 99.01; 300 bytes over 100 frames average 3.0.
        Assert.Equal("Bench: 100 frames at 1280x720 (after 3 warm-up frames): median 50.50 ms, p99 99.01 ms, 3.0 bytes allocated per frame (most in one frame: 300).", line);
    }

    /// <summary>
    /// An empty array must give 0, not throw.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5.0 }, 0.99, 5.0)]
    [InlineData(new[] { 1.0, 2.0, 3.0, 4.0 }, 0.5, 2.5)]
    [InlineData(new double[0], 0.5, 0.0)]
    public void PercentilesInterpolateBetweenSortedSamples(double[] sorted, double q, double expected) =>
        Assert.Equal(expected, FrameStats.Percentile(sorted, q), 6);
}
