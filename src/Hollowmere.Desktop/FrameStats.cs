/*
 * Collects the time and allocated bytes of each frame into arrays sized once at construction, so
 * recording allocates nothing itself. Add fills the slots in order, and the figures are worked out
 * on demand from the filled part. Times are sorted in a copy, because Summary relies on frame
 * order to skip the warm-up at the front.
 */
namespace Hollowmere.Desktop;

/// <summary>Frame times and allocations of a benchmark run, summarised as median, 99th percentile and bytes per frame.</summary>
internal sealed class FrameStats
{
    private readonly double[] _milliseconds;
    private readonly long[] _bytes;
    private int _count;

    public FrameStats(int frames)
    {
        _milliseconds = new double[frames];
        _bytes = new long[frames];
    }

    public int Count => _count;

    public double Median => Percentile(Sorted(), 0.5);
    public double P99 => Percentile(Sorted(), 0.99);

    public double MeanBytes
    {
        get
        {
            long total = 0;
            for (int i = 0; i < _count; i++) total += _bytes[i];
            return _count == 0 ? 0 : total / (double)_count;
        }
    }

    private double[] Sorted()
    {
        // The unfilled slots past _count hold zeros, which would drag the percentiles down.
        var times = _milliseconds.AsSpan(0, _count).ToArray();
        Array.Sort(times);
        return times;
    }

    public void Add(double milliseconds, long bytesAllocated)
    {
        // Once the arrays are full, later frames are dropped silently.
        if (_count == _milliseconds.Length) return;
        _milliseconds[_count] = milliseconds;
        _bytes[_count] = bytesAllocated;
        _count++;
    }

    /// <summary>The summary over the frames after <paramref name="warmUp"/> (first uploads, font atlases, JIT).</summary>
    public string Summary(int warmUp, int width, int height)
    {
        // Keeps at least the last frame when warm-up covers the whole run: 5 frames with a warm-up
        // of 10 give from 4 and n 1.
        int from = Math.Min(warmUp, Math.Max(0, _count - 1));
        int n = _count - from;
        if (n <= 0) return "Bench: no frames were measured.";
        var times = new double[n];
        Array.Copy(_milliseconds, from, times, 0, n);
        Array.Sort(times);
        long total = 0, worst = 0;
        for (int i = from; i < _count; i++)
        {
            total += _bytes[i];
            worst = Math.Max(worst, _bytes[i]);
        }
        double median = Percentile(times, 0.5), p99 = Percentile(times, 0.99);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Bench: {n} frames at {width}x{height} (after {from} warm-up frames): median {median:F2} ms, p99 {p99:F2} ms, {total / (double)n:F1} bytes allocated per frame (most in one frame: {worst}).");
    }

    internal static double Percentile(double[] sorted, double q)
    {
        if (sorted.Length == 0) return 0;
        // A fractional rank blends its two neighbours: four times at q 0.5 give pos 1.5, halfway
        // between sorted[1] and sorted[2].
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos);
        int hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
